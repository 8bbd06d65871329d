using System.Net.ServerSentEvents;
using System.Runtime.CompilerServices;

namespace PowderRun.Server.Friends;

/// <summary>
/// GET /events: the signed-in player's news as server-sent events, one event per piece of news, a
/// comment every 15 seconds to keep the connection open, and the end of the stream when the access
/// token expires (the game reconnects with a fresh one).
/// </summary>
public static class EventsEndpoint
{
    public const string Path = "/events";

    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);

    private static readonly byte[] KeepAliveLine = ": keep-alive\n\n"u8.ToArray();

    public static void MapEventsEndpoint(this IEndpointRouteBuilder app)
    {
        app.MapGet(Path, async (HttpContext context, AccessTokenCheck check, NewsHub hub, TimeProvider clock) =>
        {
            if (await check.CheckAsync(context) is not { Account: { } account, Token: { } token })
            {
                context.Response.Headers.WWWAuthenticate = "Bearer";
                return GraphRecords.Error(StatusCodes.Status401Unauthorized, "An active access token is needed for this request.", "OAuthException");
            }
            if (hub.Open(account.Id) is not { } stream)
            {
                context.Response.Headers.RetryAfter = "30";
                return GraphRecords.Error(StatusCodes.Status503ServiceUnavailable, "The server holds as many news streams as it can; try again soon.");
            }
            return TypedResults.ServerSentEvents(Events(context.Response, stream, check, token, clock, context.RequestAborted));
        });
    }

    private static async IAsyncEnumerable<SseItem<string>> Events(HttpResponse response, NewsStream stream, AccessTokenCheck check,
        AccessTokenCheck.CheckedToken token, TimeProvider clock, [EnumeratorCancellation] CancellationToken cancel)
    {
        var until = token.Expires;
        var nextKeepAlive = clock.GetUtcNow() + KeepAlive;
        using (stream)
        {
            // the first line goes out at once, so the game knows the stream is open
            await WriteKeepAliveAsync(response, cancel);
            Task<bool>? waiting = null;
            while (clock.GetUtcNow() < until)
            {
                while (stream.Reader.TryRead(out var item))
                {
                    yield return new SseItem<string>(item.Data, item.Event) { EventId = item.Id };
                }
                waiting ??= stream.Reader.WaitToReadAsync(cancel).AsTask();
                // woken at least as often as the token is checked again, so a revoked one ends the stream in time
                var now = clock.GetUtcNow();
                var wake = Min(Min(until, nextKeepAlive), now + AccessTokenCheck.Recheck);
                using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
                var tick = Task.Delay(wake > now ? wake - now : TimeSpan.Zero, clock, timer.Token);
                if (await Task.WhenAny(waiting, tick) == waiting)
                {
                    timer.Cancel();
                    if (!await waiting)
                    {
                        // closed by the hub: the player opened more streams than one may hold
                        yield break;
                    }
                    waiting = null;
                }
                else if (!await check.StillGoodAsync(token))
                {
                    // revoked, or run out: the game signs in again or reconnects with a fresh token
                    yield break;
                }
                else if (clock.GetUtcNow() >= nextKeepAlive)
                {
                    cancel.ThrowIfCancellationRequested();
                    await WriteKeepAliveAsync(response, cancel);
                    nextKeepAlive = clock.GetUtcNow() + KeepAlive;
                }
            }
        }
    }

    private static DateTimeOffset Min(DateTimeOffset a, DateTimeOffset b) => a < b ? a : b;

    // a comment line between events; the formatter writes nothing while it waits for the next event
    private static async Task WriteKeepAliveAsync(HttpResponse response, CancellationToken cancel)
    {
        await response.Body.WriteAsync(KeepAliveLine, cancel);
        await response.Body.FlushAsync(cancel);
    }
}
