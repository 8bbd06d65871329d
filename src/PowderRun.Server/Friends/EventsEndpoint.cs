using System.Net.ServerSentEvents;
using System.Runtime.CompilerServices;
using Microsoft.AspNetCore.Authentication;
using OpenIddict.Abstractions;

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
        app.MapGet(Path, async (HttpContext context, AccountService accounts, NewsHub hub, TimeProvider clock) =>
        {
            var result = await context.AuthenticateAsync(FriendsNetwork.BearerScheme);
            if (await accounts.FindBySubjectAsync(result.Principal?.GetClaim(OpenIddictConstants.Claims.Subject)) is not { } account)
            {
                context.Response.Headers.WWWAuthenticate = "Bearer";
                return GraphRecords.Error(StatusCodes.Status401Unauthorized, "An active access token is needed for this request.", "OAuthException");
            }
            if (hub.Open(account.Id) is not { } stream)
            {
                context.Response.Headers.RetryAfter = "30";
                return GraphRecords.Error(StatusCodes.Status503ServiceUnavailable, "The server holds as many news streams as it can; try again soon.");
            }
            var until = result.Principal!.GetExpirationDate() ?? clock.GetUtcNow() + FriendsNetwork.AccessTokenLifetime;
            return TypedResults.ServerSentEvents(Events(context.Response, stream, until, clock, context.RequestAborted));
        });
    }

    private static async IAsyncEnumerable<SseItem<string>> Events(HttpResponse response, NewsStream stream, DateTimeOffset until,
        TimeProvider clock, [EnumeratorCancellation] CancellationToken cancel)
    {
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
                var left = until - clock.GetUtcNow();
                using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancel);
                var tick = Task.Delay(left < KeepAlive ? left : KeepAlive, clock, timer.Token);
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
                else if (clock.GetUtcNow() < until)
                {
                    cancel.ThrowIfCancellationRequested();
                    await WriteKeepAliveAsync(response, cancel);
                }
            }
        }
    }

    // a comment line between events; the formatter writes nothing while it waits for the next event
    private static async Task WriteKeepAliveAsync(HttpResponse response, CancellationToken cancel)
    {
        await response.Body.WriteAsync(KeepAliveLine, cancel);
        await response.Body.FlushAsync(cancel);
    }
}
