using System.Collections.Concurrent;
using System.Net.Http.Headers;
using System.Net.ServerSentEvents;
using PowderRun.Engine.Platform;

namespace PowderRun.Engine.Social;

/// <summary>
/// Keeps the player's server-sent event stream open on a background task while a login is open: reads it
/// with <see cref="SseParser"/>, queues each event for the main thread, and when the stream fails or ends,
/// opens it again after a wait that doubles from <see cref="FirstRetry"/> up to <see cref="LongestRetry"/>.
/// Tokens are never logged.
/// </summary>
public sealed class LiveNewsStream : ILiveNews, IDisposable
{
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(60);
    /// <summary>The server writes a keep-alive every 15 s, so a stream silent this long is dead.</summary>
    public static readonly TimeSpan Silence = TimeSpan.FromSeconds(45);
    /// <summary>How often a reader without a login looks again whether one has opened.</summary>
    public static readonly TimeSpan SignedOutLook = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(20);
    // news not taken for this long (a game that stopped taking) is not worth unbounded memory
    private const int MaxQueued = 1000;
    private const int MaxDataChars = 16 * 1024;

    private readonly Uri _address;
    private readonly Func<string?> _token;
    private readonly ILog _log;
    private readonly TimeProvider _clock;
    private readonly HttpMessageInvoker _http;
    private readonly ConcurrentQueue<NewsItem> _queue = new();
    private readonly CancellationTokenSource _closing = new();
    private CancellationTokenSource _wake = new();
    private volatile bool _connected;
    private volatile bool _opened;
    private int _openings;
    private TimeSpan? _retryAfter;
    private string? _lastEventId;
    private string _lastProblem = "";
    private int _started;

    /// <param name="address">The stream's address (the server's <c>events</c>).</param>
    /// <param name="token">The open login's access token, or null while signed out; asked before every connection.</param>
    /// <param name="handler">What carries the HTTP requests; a test may hand in its own.</param>
    public LiveNewsStream(Uri address, Func<string?> token, ILog log, TimeProvider? clock = null, HttpMessageHandler? handler = null)
    {
        _address = address;
        _token = token;
        _log = log;
        _clock = clock ?? TimeProvider.System;
        _http = new HttpMessageInvoker(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }, disposeHandler: handler is null);
    }

    public bool IsConnected => _connected;

    public int Openings => Volatile.Read(ref _openings);

    /// <summary>Starts the background reader (once; later calls do nothing).</summary>
    public LiveNewsStream Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 0)
            _ = Task.Run(RunAsync);
        return this;
    }

    public bool TryTake(out NewsItem item) => _queue.TryDequeue(out item!);

    public void Reconnect()
    {
        // another login's stream starts from its own beginning
        Volatile.Write(ref _lastEventId, null);
        var wake = Interlocked.Exchange(ref _wake, new CancellationTokenSource());
        wake.Cancel();
        wake.Dispose();
    }

    public void Dispose()
    {
        _closing.Cancel();
        _wake.Cancel();
        _http.Dispose();
    }

    private async Task RunAsync()
    {
        var retry = FirstRetry;
        while (!_closing.IsCancellationRequested)
        {
            var wake = Volatile.Read(ref _wake).Token;
            string? token = _token();
            if (string.IsNullOrEmpty(token))
            {
                retry = FirstRetry;
                await PauseAsync(SignedOutLook, wake).ConfigureAwait(false);
                continue;
            }
            _opened = false;
            using (var connection = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token, wake))
            {
                try
                {
                    await ReadAsync(token, connection.Token).ConfigureAwait(false);
                    Problem("the server closed the stream");
                }
                catch (OperationCanceledException) when (connection.IsCancellationRequested)
                {
                    // closing, or a reconnect asked for: no wait
                    _connected = false;
                    retry = FirstRetry;
                    continue;
                }
                catch (Exception e)
                {
                    Problem(e is TimeoutException or OperationCanceledException ? "the server did not answer in time" : e.Message);
                }
                _connected = false;
            }
            if (_opened)
                retry = FirstRetry;
            // a little spread, so that games dropped together by one server do not all come back at once
            var wait = retry + TimeSpan.FromMilliseconds(Random.Shared.Next(0, (int)(retry.TotalMilliseconds / 4) + 1));
            // a busy server says when to come back; within reason, that is heeded
            if (_retryAfter is { } after && after > wait)
                wait = after < LongestRetry ? after : LongestRetry;
            _retryAfter = null;
            await PauseAsync(wait, wake).ConfigureAwait(false);
            retry = retry * 2 > LongestRetry ? LongestRetry : retry * 2;
        }
    }

    private async Task ReadAsync(string token, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _address);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (Volatile.Read(ref _lastEventId) is { Length: > 0 } last)
            request.Headers.TryAddWithoutValidation("Last-Event-ID", last);
        HttpResponseMessage response;
        using (var connect = CancellationTokenSource.CreateLinkedTokenSource(cancel))
        {
            connect.CancelAfter(ConnectTimeout);
            try
            {
                response = await _http.SendAsync(request, connect.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                throw new TimeoutException();
            }
        }
        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                _retryAfter = response.Headers.RetryAfter?.Delta;
                throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            }
            if (!string.Equals(response.Content.Headers.ContentType?.MediaType, "text/event-stream", StringComparison.OrdinalIgnoreCase))
                throw new HttpRequestException("the answer is not an event stream");
            await using var body = new SilenceLimitedStream(await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false), Silence, _clock);
            _connected = true;
            _opened = true;
            Interlocked.Increment(ref _openings);
            if (_lastProblem.Length > 0)
                _log.Info("live news: connected again");
            _lastProblem = "";
            var parser = SseParser.Create(body);
            await foreach (var item in parser.EnumerateAsync(cancel).ConfigureAwait(false))
            {
                Volatile.Write(ref _lastEventId, parser.LastEventId);
                if (item.Data.Length <= MaxDataChars && _queue.Count < MaxQueued)
                    _queue.Enqueue(new NewsItem(item.EventType, item.Data));
            }
        }
    }

    private async Task PauseAsync(TimeSpan wait, CancellationToken wake)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token, wake);
        try
        {
            await Task.Delay(wait, _clock, either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    // the same trouble over and over is written once
    private void Problem(string text)
    {
        if (text == _lastProblem)
            return;
        _lastProblem = text;
        _log.Warning("live news: " + text + "; trying again");
    }
}
