using System.Globalization;
using Microsoft.EntityFrameworkCore;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Friends;

/// <summary>
/// The demo players seed-demo makes: they befriend every account, also the ones made later, and leave
/// each newcomer a gift of their own and one from the game.
/// </summary>
public sealed class DemoPlayers(FriendsDb db, FriendGraph graph, IGameStore store, TimeProvider clock)
{
    /// <summary>The sender id the game shows as "Zemora".</summary>
    public const string GameSender = "-1";

    /// <summary>Demo players: first name, user name, and times (minutes × 100 + seconds) and trophies on the first slopes.</summary>
    public static readonly IReadOnlyList<(string FirstName, string UserName, int[] Times, int[] Trophies)> Cast =
    [
        ("Ann", "ann", [48, 55, 102, 110, 125], [3, 3, 2, 3, 1]),
        ("Ben", "ben", [52, 101, 115], [3, 2, 1]),
        ("Cleo", "cleo", [45, 58, 59, 108, 119, 130, 142], [3, 3, 3, 2, 3, 2, 1]),
    ];

    public Task<List<Account>> AllAsync() => db.Accounts.AsNoTracking().Where(a => a.IsDemo).OrderBy(a => a.Id).ToListAsync();

    /// <summary>Befriends the demo players and leaves the account its two welcome gifts, once.</summary>
    public async Task WelcomeAsync(Account account)
    {
        var demo = await AllAsync();
        if (demo.Count == 0 || account.IsDemo)
        {
            return;
        }
        foreach (var player in demo)
        {
            await graph.BefriendAsync(player.Id, account.Id);
        }
        var waiting = await store.ListGiftsAsync(account.IdText);
        var friend = demo[0].IdText;
        if (!waiting.Any(g => g.From == friend))
        {
            await store.SendGiftAsync(friend, account.IdText, 0, 1, clock.GetUtcNow(), TimeSpan.Zero);
        }
        if (!waiting.Any(g => g.From == GameSender))
        {
            await store.SendGiftAsync(GameSender, account.IdText, 0, 2, clock.GetUtcNow(), TimeSpan.Zero);
        }
    }

    /// <summary>Gives a demo player its times and trophies on the first slopes.</summary>
    public Task GiveProgressAsync(Account player, int[] times, int[] trophies) =>
        store.SyncScoresAsync(player.Id.ToString(CultureInfo.InvariantCulture),
            times.Select((time, i) => new SlopeScore(i + 1, time, trophies[i])).ToArray());
}
