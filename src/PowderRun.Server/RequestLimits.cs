using System.Globalization;
using System.Threading.RateLimiting;

namespace PowderRun.Server;

/// <summary>
/// The server's request budgets, each a fixed window of a minute: every request counts against its
/// address; a game request counts against its player only once the player is known for sure (from
/// the access token, or from the ID of an open protocol); and a request whose token is refused counts
/// against a budget of its address for refused requests, so that nobody can spend a player's budget.
/// </summary>
public sealed class RequestLimits(int perMinute) : IDisposable
{
    private readonly PartitionedRateLimiter<string> _players = Budgets(perMinute);
    private readonly PartitionedRateLimiter<string> _refused = Budgets(perMinute);


    /// <summary>The budget of every request from one address.</summary>
    public PartitionedRateLimiter<HttpContext> Addresses { get; } =
        PartitionedRateLimiter.Create<HttpContext, string>(context => Window(Address(context), perMinute));

    /// <summary>Takes one request from the player's budget; null when there was room, else the seconds to wait.</summary>
    public int? TakeForPlayer(string player) => Take(_players, player);

    /// <summary>Takes one refused request from the address's budget; null when there was room, else the seconds to wait.</summary>
    public int? TakeRefused(HttpContext context) => Take(_refused, Address(context));

    /// <summary>The seconds a refused request is told to wait.</summary>
    public static int RetryAfter(RateLimitLease lease) =>
        lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)) : 60;

    /// <summary>The answer to a request over a budget: 429 with Retry-After and one line.</summary>
    public static Task RefuseAsync(HttpContext context, int wait)
    {
        var response = context.Response;
        response.StatusCode = StatusCodes.Status429TooManyRequests;
        response.Headers.RetryAfter = wait.ToString(CultureInfo.InvariantCulture);
        response.ContentType = "text/plain; charset=utf-8";
        return response.WriteAsync($"too many requests from this address or for this player; retry in {wait} s");
    }

    private static int? Take(PartitionedRateLimiter<string> limiter, string key)
    {
        using var lease = limiter.AttemptAcquire(key);
        return lease.IsAcquired ? null : RetryAfter(lease);
    }

    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "";

    private static PartitionedRateLimiter<string> Budgets(int perMinute) =>
        PartitionedRateLimiter.Create<string, string>(key => Window(key, perMinute));

    private static RateLimitPartition<string> Window(string key, int perMinute) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = perMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });

    public void Dispose()
    {
        _players.Dispose();
        _refused.Dispose();
        Addresses.Dispose();
    }
}
