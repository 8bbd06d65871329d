/*
 * Runs the live-news reader over real HTTP against a small local server, where each test supplies
 * a script that decides what every connection receives. The constructor starts the server, its
 * handler records the login and last event ID of each connection before running the script, and
 * TakeAll waits for the parsed items to come out of the reader's queue. Together they show the
 * parsing, the retries, the resuming and the change of login. The last test needs no server: it
 * drives the silence limit with a fake clock and a stream that never answers.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using PowderRun.Engine.Social;
using PowderRun.Engine.Platform;

namespace PowderRun.Tests.Social;

/// <summary>The live-news reader against a small event server on 127.0.0.1 that plays a script per connection.</summary>
public sealed class LiveNewsStreamTests : IAsyncDisposable
{
    private readonly WebApplication _app;
    /// <summary>
    /// Filled by the server's request threads and read by the test's own, hence the concurrent
    /// queue.
    /// </summary>
    private readonly ConcurrentQueue<(string? Auth, string? LastId)> _connections = new();
    /// <summary>
    /// Gets the connection's number counting from 1, so a script can treat the first connection
    /// differently from later ones. It is read anew for each connection, so a test must set it
    /// before starting the reader.
    /// </summary>
    private Func<HttpContext, int, Task> _script = (_, _) => Task.CompletedTask;
    private int _count;

    /// <summary>
    /// Port 0 makes the system pick a free one, so parallel runs do not collide. The start is
    /// waited for because the real address is known only once the server is listening.
    /// </summary>
    public LiveNewsStreamTests()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        _app.MapGet("/events", async context =>
        {
            // Recorded before the script runs, since a script may hold its connection open for the
            // rest of the test. A missing last ID stays null, which is how the tests recognise a
            // fresh start.
            _connections.Enqueue((context.Request.Headers.Authorization.ToString(), context.Request.Headers["Last-Event-ID"].FirstOrDefault()));
            await _script(context, Interlocked.Increment(ref _count));
        });
        _app.StartAsync().GetAwaiter().GetResult();
    }

    private Uri Events => new(_app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/events");

    public async ValueTask DisposeAsync() => await _app.DisposeAsync();

    /// <summary>
    /// The content type must be set before the first write, which sends the headers. The flush
    /// pushes the text out while the response stays open; otherwise a held connection could keep it
    /// in a buffer.
    /// </summary>
    private static async Task Send(HttpContext context, string text)
    {
        context.Response.ContentType = "text/event-stream";
        await context.Response.WriteAsync(text);
        await context.Response.Body.FlushAsync();
    }

    /// <summary>
    /// Empties the queue repeatedly until enough items have come or ten seconds pass. It may return
    /// more than asked for, so comparing the whole list also catches surplus items.
    /// </summary>
    private static List<NewsItem> TakeAll(ILiveNews news, int count)
    {
        var items = new List<NewsItem>();
        Assert.True(SpinWait.SpinUntil(() =>
        {
            while (news.TryTake(out var item))
                items.Add(item);
            return items.Count >= count;
        }, TimeSpan.FromSeconds(10)), $"only {items.Count} of {count} pieces of news arrived");
        return items;
    }

    [Fact]
    public void EventsArriveInOrderWithTheBearerAndAClosedStreamIsOpenedAgainFromTheLastId()
    {
        _script = async (context, n) =>
        {
            if (n == 1)
            {
                // The first line is a comment and must yield nothing. The brag has two data lines,
                // which are joined by a line break, and no ID of its own, so 7 stays the last ID
                // and is what the second connection sends.
                await Send(context, ": keep-alive\n\nid: 7\nevent: gift\ndata: {\"from\":\"11\"}\n\nevent: brag\ndata: line one\ndata: line two\n\n");
                return; // the server closes the stream
            }
            await Send(context, "id: 8\nevent: friend-accepted\ndata: {\"from\":\"12\"}\n\n");
            // Holds the connection until the reader leaves. If the script returned, the stream
            // would be opened a third time and the count of openings would not stay at 2.
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        };
        using var news = new LiveNewsStream(Events, () => "token-a", new MemoryLog()).Start();

        var items = TakeAll(news, 3);

        Assert.Equal(
            [new NewsItem("gift", "{\"from\":\"11\"}"), new NewsItem("brag", "line one\nline two"), new NewsItem("friend-accepted", "{\"from\":\"12\"}")],
            items);
        var connections = _connections.ToArray();
        Assert.All(connections, c => Assert.Equal("Bearer token-a", c.Auth));
        Assert.Null(connections[0].LastId);
        Assert.Equal("7", connections[1].LastId);
        Assert.True(news.IsConnected);
        Assert.Equal(2, news.Openings);
    }

    [Theory]
    [InlineData(401, "text/event-stream")]
    [InlineData(200, "text/html")]
    [InlineData(500, "text/plain")]
    public void AStreamRefusedOrNotOfEventsIsTriedAgainAndTheNextOneIsRead(int status, string type)
    {
        _script = async (context, n) =>
        {
            if (n == 1)
            {
                context.Response.StatusCode = status;
                context.Response.ContentType = type;
                // A well-formed event is sent even with the bad status or type, so a reader that
                // took it anyway would deliver sender 99 and fail the comparison.
                await context.Response.WriteAsync("event: gift\ndata: {\"from\":\"99\"}\n\n");
                return;
            }
            await Send(context, "event: gift\ndata: {\"from\":\"11\"}\n\n");
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        };
        var log = new MemoryLog();
        using var news = new LiveNewsStream(Events, () => "t", log).Start();

        var items = TakeAll(news, 1);

        Assert.Equal([new NewsItem("gift", "{\"from\":\"11\"}")], items);
        Assert.Contains(log.Warnings, w => w.StartsWith("live news: ", StringComparison.Ordinal));
    }

    [Fact]
    public void NothingIsAskedWhileSignedOutAndASignInOrReconnectOpensTheStreamWithTheNewLogin()
    {
        _script = async (context, n) =>
        {
            // The event ID equals the connection number, so a position carried over from the first
            // login would reach the second connection as 1.
            await Send(context, $"id: {n}\nevent: gift\ndata: {{\"from\":\"{n}\"}}\n\n");
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        };
        string? token = null;
        using var news = new LiveNewsStream(Events, () => token, new MemoryLog()).Start();
        // A real wait, long enough for a reader that ignored the missing token to have made a
        // connection.
        Thread.Sleep(600);
        Assert.Empty(_connections);

        token = "first";
        TakeAll(news, 1);
        // The reader asks for the token through the lambda, so changing this variable is enough,
        // but the open stream keeps its old login until Reconnect.
        token = "second";
        news.Reconnect();
        TakeAll(news, 1);

        var connections = _connections.ToArray();
        Assert.Equal(["Bearer first", "Bearer second"], connections.Select(c => c.Auth));
        // the new login's stream does not carry on from the old one's place
        Assert.Null(connections[1].LastId);
    }

    [Fact]
    public async Task AStreamSilentPastTheKeepAliveFailsInsteadOfWaitingForever()
    {
        var clock = new FakeTimeProvider();
        using var silent = new SilenceLimitedStream(new NeverAnswers(), LiveNewsStream.Silence, clock);
        var read = silent.ReadAsync(new byte[16]).AsTask();

        // Stops one second short of the limit, where the read must still be pending; the later
        // two-second advance then passes it by one. The short real delay gives continuations a
        // chance to run before the check.
        clock.Advance(LiveNewsStream.Silence - TimeSpan.FromSeconds(1));
        await Task.Delay(50);
        Assert.False(read.IsCompleted);
        clock.Advance(TimeSpan.FromSeconds(2));

        // The five real seconds only keep a broken limit from hanging the test run.
        await Assert.ThrowsAsync<TimeoutException>(() => read.WaitAsync(TimeSpan.FromSeconds(5)));
    }

    /// <summary>
    /// A read ends only when its token is cancelled, so the zero is never returned and the stream
    /// never looks finished.
    /// </summary>
    private sealed class NeverAnswers : MemoryStream
    {
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await Task.Delay(Timeout.Infinite, cancellationToken);
            return 0;
        }
    }
}
