using Microsoft.EntityFrameworkCore;
using PowderRun.Server.Friends;
using PowderRun.Server.Startup;

namespace PowderRun.Server.Operations;

/// <summary>
/// /healthz for a load balancer or a supervisor: 200 "ok" when the database answers a read of the
/// game's and the friends network's tables within a few seconds, else 503 with the reason in one line.
/// </summary>
public static class HealthEndpoint
{
    public const string Path = "/healthz";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    public static void MapHealth(this IEndpointRouteBuilder app) => app.MapGet(Path, async (HttpContext context, FriendsDb db, FriendsPool pool) =>
    {
        context.Response.Headers.CacheControl = "no-store";
        // through a connection opened now: a pooled one would still read a file that is gone
        pool.Refresh();
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        patience.CancelAfter(Patience);
        try
        {
            await db.Database.ExecuteSqlRawAsync("SELECT count(*) FROM (SELECT 1 FROM players LIMIT 1) AS p", patience.Token);
            await db.Accounts.AsNoTracking().Select(a => a.Id).FirstOrDefaultAsync(patience.Token);
            return Results.Text("ok", "text/plain; charset=utf-8");
        }
        catch (Exception error) when (error is not OperationCanceledException || !context.RequestAborted.IsCancellationRequested)
        {
            var reason = error is OperationCanceledException ? $"no answer within {Patience.TotalSeconds:0} s" : StartupFailure.OneLine(error.Message);
            return Results.Text("the database does not answer: " + reason, "text/plain; charset=utf-8",
                statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    });
}
