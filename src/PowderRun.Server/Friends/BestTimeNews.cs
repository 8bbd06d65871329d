using System.Threading.Channels;
using Microsoft.EntityFrameworkCore;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Friends;

/// <summary>
/// Tells the friends of a player whose best time on a slope improved: each gets a best-time event,
/// and each whose time was beaten by it a brag ("Zoe beat your time on Slope #4") that also stays on
/// their notifications. The work runs in the background, after the time is stored, from a short
/// queue: a race's answer never waits on it, and a flood of new bests costs no more than the queue.
/// </summary>
public sealed class BestTimeNews : IAsyncDisposable
{
    private const int QueueLength = 1000;

    private readonly Channel<Improvement> _queue = Channel.CreateBounded<Improvement>(new BoundedChannelOptions(QueueLength)
    {
        FullMode = BoundedChannelFullMode.DropWrite,
        SingleReader = true,
    });
    private readonly IServiceScopeFactory _scopes;
    private readonly ILogger _log;
    private readonly Task _working;

    public BestTimeNews(IServiceScopeFactory scopes, ILogger<BestTimeNews> log)
    {
        _scopes = scopes;
        _log = log;
        _working = Task.Run(WorkAsync);
    }

    /// <summary>The words a beaten friend reads.</summary>
    public static string BeatText(string name, int course) => $"{name} beat your time on Slope #{course}";

    /// <summary>
    /// Called once a time is stored: <paramref name="before"/> is the player's best on the slope
    /// before it (0 for none). Nothing happens unless the stored time beat it.
    /// </summary>
    public void Stored(string player, int slope, int before, int timeCode)
    {
        if (timeCode > 0 && (before == 0 || timeCode < before) && long.TryParse(player, out var id)
            && !_queue.Writer.TryWrite(new Improvement(id, slope, before, timeCode)))
        {
            _log.LogWarning("Too many new best times at once; friends are not told of one on slope {Slope}", slope);
        }
    }

    private async Task WorkAsync()
    {
        await foreach (var improvement in _queue.Reader.ReadAllAsync())
        {
            try
            {
                await TellAsync(improvement);
            }
            catch (Exception error)
            {
                _log.LogWarning(error, "Could not tell the friends of player {Player} of a new best time", improvement.Player);
            }
        }
    }

    private async Task TellAsync(Improvement improvement)
    {
        await using var scope = _scopes.CreateAsyncScope();
        var services = scope.ServiceProvider;
        var db = services.GetRequiredService<FriendsDb>();
        var (player, slope) = (improvement.Player, improvement.Slope);
        if (await db.Accounts.AsNoTracking().Where(a => a.Id == player).Select(a => a.FirstName).FirstOrDefaultAsync() is not { } name)
        {
            return;
        }
        var friends = await db.Friendships.AsNoTracking().Where(f => f.PlayerId == player).Select(f => f.FriendId).ToListAsync();
        if (friends.Count == 0)
        {
            return;
        }
        var times = (await services.GetRequiredService<IGameStore>().GetSlopeTimesAsync(slope,
                friends.Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList()))
            .ToDictionary(t => t.Player, t => t.TimeCode);
        var news = services.GetRequiredService<NewsHub>();
        var text = BeatText(name, slope);
        var now = services.GetRequiredService<TimeProvider>().GetUtcNow().ToUnixTimeMilliseconds();
        // beaten now, and not already behind the player before this run
        var beaten = friends.Where(friend => times.TryGetValue(friend.ToString(System.Globalization.CultureInfo.InvariantCulture), out var theirs)
            && theirs > 0 && improvement.TimeCode < theirs && (improvement.Before == 0 || improvement.Before >= theirs)).ToList();
        // the notice is kept before the news goes out, so a friend who looks at once finds it
        if (beaten.Count > 0)
        {
            db.Notices.AddRange(beaten.Select(friend => new Notice { ToId = friend, FromId = player, Course = slope, Text = text, CreatedAt = now }));
            await db.SaveChangesAsync();
        }
        await news.PublishAsync(friends, NewsEvents.BestTime, NewsEvents.Time(player, name, slope, improvement.TimeCode));
        if (beaten.Count > 0)
        {
            await news.PublishAsync(beaten, NewsEvents.Brag, NewsEvents.BragText(player, name, slope, text));
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _working.ContinueWith(_ => { });
    }

    private sealed record Improvement(long Player, int Slope, int Before, int TimeCode);
}
