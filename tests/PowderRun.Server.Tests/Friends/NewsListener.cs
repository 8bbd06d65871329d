/*
 * Reads a server-sent event stream for the tests. OpenAsync sends the request and builds the
 * listener, whose constructor starts ReadAsync in the background. That loop counts comment lines
 * and puts finished events into a channel, from which NextAsync takes them in order, so events
 * that come early wait there until a test asks. The waits of OpenAsync, NextAsync,
 * WaitForCommentsAsync and WaitForEndAsync are bounded by Patience. DisposeAsync stops the loop
 * before it frees what the loop uses.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;

namespace PowderRun.Server.Tests.Friends;

/// <summary>
/// A player's open GET /events, read line by line in the background: the events as they come, and
/// the comment lines counted, so a test can wait for either.
/// </summary>
public sealed class NewsListener : IAsyncDisposable
{
    /// <summary>
    /// Measured in real time, so moving a server's fake clock does not use it up.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly HttpClient _http;
    private readonly HttpResponseMessage _response;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Without a bound, TryWrite succeeds until the channel is completed, so the reading loop never
    /// waits for a test.
    /// </summary>
    private readonly Channel<NewsEvent> _events = Channel.CreateUnbounded<NewsEvent>();
    private readonly Task _reading;
    /// <summary>
    /// Continuations run apart from the reading loop; otherwise the code waiting in OpenAsync could
    /// run inside it and hold up the next line.
    /// </summary>
    private readonly TaskCompletionSource _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _comments;

    private NewsListener(HttpClient http, HttpResponseMessage response)
    {
        _http = http;
        _response = response;
        // Started last, since the loop reads _response as soon as it runs.
        _reading = Task.Run(ReadAsync);
    }

    public HttpResponseMessage Response => _response;

    /// <summary>Comment lines read so far.</summary>
    public int Comments => Volatile.Read(ref _comments);

    /// <summary>True once the server has ended the stream.</summary>
    public bool Ended => _reading.IsCompleted;

    /// <summary>Opens the stream with the token and waits for its first line, so that news from now on reaches it.</summary>
    public static async Task<NewsListener> OpenAsync(Uri server, string token)
    {
        var http = new HttpClient { BaseAddress = server, Timeout = Timeout.InfiniteTimeSpan };
        using var request = new HttpRequestMessage(HttpMethod.Get, "events");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Returns once the headers are in. The default would wait for the end of the body, which
        // comes only when the stream closes.
        var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(200, (int)response.StatusCode);
        Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
        var listener = new NewsListener(http, response);
        // Set by the first comment line, or by the end of reading. A stream that closes before any
        // comment therefore also gets past here, with Comments at 0.
        await listener._opened.Task.WaitAsync(Patience);
        return listener;
    }

    /// <summary>The next event, waited for up to ten seconds.</summary>
    public async Task<NewsEvent> NextAsync()
    {
        using var wait = new CancellationTokenSource(Patience);
        try
        {
            // Events already queued are still handed out after the stream has ended; the closed
            // exception comes only once the channel is empty.
            return await _events.Reader.ReadAsync(wait.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException("no event came within " + Patience);
        }
        catch (ChannelClosedException)
        {
            throw new InvalidOperationException("the stream ended before another event came");
        }
    }

    /// <summary>The next event with this name, skipping others.</summary>
    public async Task<NewsEvent> NextAsync(string name)
    {
        while (true)
        {
            // Each turn has its own ten seconds, and the events skipped are gone for later calls.
            var next = await NextAsync();
            if (next.Name == name)
            {
                return next;
            }
        }
    }

    /// <summary>True when no event is waiting now.</summary>
    public bool Quiet => !_events.Reader.TryPeek(out _);

    /// <summary>
    /// Returns once at least this many comments have come since the stream opened, not this many
    /// more.
    /// </summary>
    public async Task WaitForCommentsAsync(int count)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (Comments < count)
        {
            Assert.True(DateTime.UtcNow < deadline, $"only {Comments} comment lines came, not {count}");
            await Task.Delay(20);
        }
    }

    public async Task WaitForEndAsync() => await _reading.WaitAsync(Patience);

    /// <summary>
    /// Gathers fields until a blank line closes the event: "event: gift", "id: 7", "data: {}" and a
    /// blank line give NewsEvent("gift", "7", "{}").
    /// </summary>
    private async Task ReadAsync()
    {
        try
        {
            await using var body = await _response.Content.ReadAsStreamAsync(_stop.Token);
            using var reader = new StreamReader(body, Encoding.UTF8);
            string? name = null, id = null;
            var data = new StringBuilder();
            while (await reader.ReadLineAsync(_stop.Token) is { } line)
            {
                if (line.StartsWith(':'))
                {
                    Interlocked.Increment(ref _comments);
                    _opened.TrySetResult();
                }
                else if (line.Length == 0)
                {
                    // The blank line after a comment has neither data nor a name and makes no
                    // event; an id alone makes none either. Data without a name is called
                    // "message".
                    if (data.Length > 0 || name is not null)
                    {
                        _events.Writer.TryWrite(new NewsEvent(name ?? "message", id, data.ToString()));
                    }
                    (name, id) = (null, null);
                    data.Clear();
                }
                else
                {
                    var colon = line.IndexOf(':');
                    var field = colon < 0 ? line : line[..colon];
                    // "data: a" gives "a", and a line without a colon is a field with an empty
                    // value.
                    var value = colon < 0 ? "" : line[(colon + 1)..].TrimStart(' ');
                    switch (field)
                    {
                        case "event": name = value; break;
                        case "id": id = value; break;
                        // Several data lines make one value: "a" and then "b" become "a\nb".
                        case "data": data.Append(data.Length > 0 ? "\n" : "").Append(value); break;
                    }
                }
            }
        }
        catch (Exception) when (_stop.IsCancellationRequested)
        {
        }
        catch (IOException)
        {
        }
        finally
        {
            // Runs however reading ends, so that OpenAsync and NextAsync are released at once and
            // do not sit out their ten seconds.
            _opened.TrySetResult();
            _events.Writer.TryComplete();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes before the response is disposed, so the error this causes in the loop
        // passes the filter in ReadAsync and is swallowed.
        _stop.Cancel();
        _response.Dispose();
        // The continuation finishes even if reading failed, so disposal does not throw that error,
        // and the client and token source go only after the loop has stopped.
        await _reading.ContinueWith(_ => { });
        _http.Dispose();
        _stop.Dispose();
    }
}

/// <summary>One server-sent event: its name, id and data.</summary>
public sealed record NewsEvent(string Name, string? Id, string Data)
{
    /// <summary>
    /// Parses Data anew on each use, so it throws for an event whose data is empty or not JSON.
    /// </summary>
    public JsonElement Json => JsonDocument.Parse(Data).RootElement;

    /// <summary>
    /// Strings come without quotes and numbers as written; a property that is missing throws.
    /// </summary>
    public string Text(string property) => Json.GetProperty(property).ToString();
}
