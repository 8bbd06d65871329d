using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using PowderRun.Server.Friends;

namespace PowderRun.Server.Tests.Friends;

/// <summary>Makes friends and accounts the quick way: through the graph, or straight in the server's services.</summary>
public static class Befriend
{
    public static Dictionary<string, string> Invite(string to) => new()
    {
        ["to"] = to,
        ["title"] = "I'm playing a great new game!",
        ["description"] = "Come play with me!",
        ["link"] = "http://127.0.0.1/ForGames/PowderRun/FacebookLink.php",
        ["picture"] = "http://127.0.0.1/ForGames/PowderRun/FacebookShareImages/ZEMSkiIcon.png",
    };

    /// <summary>The first player invites the second, who accepts through the graph.</summary>
    public static async Task PairAsync(Player from, Player to)
    {
        await from.PostAsync("graph/me/invites", Invite(to.Id));
        var request = (await to.GraphAsync("graph/me/friendrequests")).GetProperty("data").EnumerateArray()
            .Single(r => r.GetProperty("from").GetProperty("id").GetString() == from.Id).GetProperty("id").GetString()!;
        await to.PostAsync("graph/me/friendrequests/" + request, new Dictionary<string, string> { ["answer"] = "accept" });
    }

    /// <summary>Makes an account with no browser session; answers its id.</summary>
    public static async Task<string> AccountAsync(RunningServer server, string firstName, string userName)
    {
        await using var scope = server.Services.CreateAsyncScope();
        var (account, error) = await scope.ServiceProvider.GetRequiredService<AccountService>().CreateAsync(firstName, userName, "snowfall-42");
        Assert.True(account is not null, error);
        return account.IdText;
    }

    /// <summary>Makes two accounts friends straight in the graph.</summary>
    public static async Task FriendsAsync(RunningServer server, string a, string b)
    {
        await using var scope = server.Services.CreateAsyncScope();
        await scope.ServiceProvider.GetRequiredService<FriendGraph>().BefriendAsync(long.Parse(a), long.Parse(b));
    }

    /// <summary>
    /// Makes accounts straight in the database (no password works for them) and answers their ids;
    /// for tests that need many players, each a friend of those named in <paramref name="friendsOf"/>.
    /// </summary>
    public static async Task<string[]> QuickAccountsAsync(RunningServer server, int count, params string[] friendsOf)
    {
        await using var scope = server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<FriendsDb>();
        var first = (await db.Accounts.MaxAsync(a => (long?)a.Id) ?? AccountService.FirstId - 1) + 1;
        var ids = Enumerable.Range(0, count).Select(i => first + i).ToArray();
        db.Accounts.AddRange(ids.Select(id => new Account
        {
            Id = id, UserName = "quick" + id, NormalizedUserName = "QUICK" + id, FirstName = "Player " + id, PasswordHash = "",
        }));
        foreach (var friend in friendsOf.Select(long.Parse))
        {
            db.Friendships.AddRange(ids.SelectMany(id => new[]
            {
                new Friendship { PlayerId = id, FriendId = friend }, new Friendship { PlayerId = friend, FriendId = id },
            }));
        }
        await db.SaveChangesAsync();
        return ids.Select(id => id.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>Makes accounts with the given ids (players the game protocol's tests name), all friends with each other.</summary>
    public static async Task KnownPlayersAsync(RunningServer server, params string[] ids)
    {
        await using var scope = server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<FriendsDb>();
        var numbers = ids.Select(long.Parse).ToArray();
        db.Accounts.AddRange(numbers.Select(id => new Account
        {
            Id = id, UserName = "known" + id, NormalizedUserName = "KNOWN" + id, FirstName = "Player " + id, PasswordHash = "",
        }));
        db.Friendships.AddRange(numbers.SelectMany(a => numbers.Where(b => b != a).Select(b => new Friendship { PlayerId = a, FriendId = b })));
        await db.SaveChangesAsync();
    }
}
