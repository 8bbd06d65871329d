using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using Duende.IdentityModel.OidcClient;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Rendering;

namespace PowderRun.Engine.Social;

/// <summary>
/// The social network over an OpenID Connect provider with a graph beside it (the game server's friends
/// network): sign-in with authorisation code and PKCE in the system browser, a loopback redirect, refresh
/// tokens kept by an <see cref="IRefreshTokenStore"/>, and graph queries with the bearer token. Everything
/// runs on background tasks; results are polled. Tokens are never logged.
/// </summary>
public sealed partial class FriendsNetwork : ISocialNetwork, IFrameClocked, IDisposable
{
    /// <summary>An access token is renewed this long before it runs out.</summary>
    private static readonly TimeSpan RenewAhead = TimeSpan.FromMinutes(2);

    private readonly FriendsNetworkSettings _settings;
    private readonly IUrlOpener _opener;
    private readonly ILog _log;
    private readonly IRefreshTokenStore _store;
    private readonly TimeProvider _clock;
    private readonly HttpMessageHandler _handler;
    private readonly HttpClient _graph;
    private readonly SemaphoreSlim _renewing = new(1, 1);
    private readonly CancellationTokenSource _closing = new();
    private volatile SocialAccessToken? _token;
    // a refresh token waiting to be kept by the store on the main thread (Value null: forget it)
    private StrongBox<string?>? _toStore;
    private volatile bool _initialized;
    private int _signingIn;
    private volatile SignInProgress? _signInWaiting;
    private volatile CancellationTokenSource? _signInCancel;
    // written under _renewing, or before any other task can see them
    private string? _refreshToken;
    private DateTimeOffset _expires;

    /// <param name="handler">What carries the HTTP requests; a test may hand in its own.</param>
    public FriendsNetwork(FriendsNetworkSettings settings, IUrlOpener opener, ILog log, IRefreshTokenStore store,
        TimeProvider? clock = null, HttpMessageHandler? handler = null)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _opener = opener;
        _log = log;
        _store = store;
        _clock = clock ?? TimeProvider.System;
        // a failed connection's reason (a certificate this computer does not trust) reaches the sign-in's error
        _handler = new ReasonHandler(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) });
        _graph = new HttpClient(_handler, disposeHandler: false)
        {
            Timeout = settings.RequestTimeout,
            // a picture or a friend list is far below this; anything larger is not an answer of the graph
            MaxResponseContentBufferSize = 4 * 1024 * 1024,
        };
    }

    public bool IsInitialized => _initialized;

    public bool IsLoggedIn => _token is not null;

    public SocialAccessToken? CurrentAccessToken => _token;

    public SocialResult Initialize()
    {
        var result = new SocialResult();
        string? stored;
        try
        {
            stored = _store.Load();
        }
        catch (Exception e)
        {
            _log.Error($"friends network: the stored login cannot be read: {e.Message}");
            stored = null;
        }
        if (string.IsNullOrEmpty(stored))
        {
            _initialized = true;
            result.Succeed("");
            return result;
        }
        _ = Task.Run(async () =>
        {
            string error = "";
            try
            {
                await _renewing.WaitAsync(_closing.Token).ConfigureAwait(false);
                try
                {
                    error = await RenewAsync(stored, userId: null).ConfigureAwait(false);
                }
                finally
                {
                    _renewing.Release();
                }
            }
            catch (OperationCanceledException)
            {
                error = "closed";
            }
            catch (Exception e)
            {
                // a network that cannot be reached leaves the stored login for the next start
                error = e.Message;
            }
            _initialized = true;
            if (error.Length > 0)
                _log.Warning($"friends network: the stored login was not opened: {error}");
            result.Succeed("");
        });
        return result;
    }

    public SocialResult LogInWithReadPermissions(IReadOnlyList<string> permissions)
    {
        if (Interlocked.Exchange(ref _signingIn, 1) == 1)
            return SocialResult.Failed("a sign-in is already open in the browser");
        var result = new SocialResult();
        var progress = new SignInProgress();
        var cancel = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        _signInCancel = cancel;
        _signInWaiting = progress;
        _ = Task.Run(async () =>
        {
            try
            {
                await SignInAsync(result, progress, cancel.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                result.Cancel();
            }
            catch (Exception e)
            {
                result.Fail(PlainWords.For(e));
            }
            finally
            {
                _signInWaiting = null;
                _signInCancel = null;
                cancel.Dispose();
                Volatile.Write(ref _signingIn, 0);
            }
        });
        return result;
    }

    public SocialResult GraphQuery(string pathAndQuery, GraphMethod method = GraphMethod.Get, IReadOnlyDictionary<string, string>? form = null)
    {
        if (string.IsNullOrEmpty(pathAndQuery) || pathAndQuery[0] != '/')
            return SocialResult.Failed($"a graph path starts with '/': '{pathAndQuery}'");
        if (_token is null)
            return SocialResult.Failed("not logged in");
        var result = new SocialResult();
        _ = Task.Run(() => SendGraphAsync(pathAndQuery, method, form, result));
        return result;
    }

    // the friends network keeps no usage statistics
    public void ActivateApp()
    {
    }

    public SocialResult AppRequest(string message, IReadOnlyList<string> to, string title, string data) =>
        GraphQuery("/me/apprequests", GraphMethod.Post, new Dictionary<string, string>
        {
            ["message"] = message ?? "", ["to"] = string.Join(",", to ?? []), ["title"] = title ?? "", ["data"] = data ?? "",
        });

    // the network has one feed per player: a share always goes to the signed-in player's own
    public SocialResult FeedShare(string toId, string link, string linkName, string linkCaption, string linkDescription, string picture, string mediaSource) =>
        GraphQuery("/me/feed", GraphMethod.Post, new Dictionary<string, string>
        {
            ["link"] = link ?? "", ["name"] = linkName ?? "", ["caption"] = linkCaption ?? "",
            ["description"] = linkDescription ?? "", ["picture"] = picture ?? "", ["source"] = mediaSource ?? "",
        });

    public SocialResult ShareLink(string link, string title, string description, string picture)
    {
        string url = _settings.IssuerBase + "dialog/invite?link=" + Uri.EscapeDataString(link ?? "")
            + "&title=" + Uri.EscapeDataString(title ?? "") + "&description=" + Uri.EscapeDataString(description ?? "")
            + "&picture=" + Uri.EscapeDataString(picture ?? "");
        var result = new SocialResult();
        // the opener may wait a moment for the browser to start
        _ = Task.Run(() =>
        {
            if (_opener.Open(url))
                result.Succeed("");
            else
                result.Fail("the invite page could not be opened in the browser");
        });
        return result;
    }

    /// <summary>Hands a new or dropped refresh token to the store, on the main thread.</summary>
    public void AdvanceFrame(float realDelta)
    {
        if (Interlocked.Exchange(ref _toStore, null) is { } kept)
        {
            try
            {
                _store.Store(kept.Value);
            }
            catch (Exception e)
            {
                _log.Error($"friends network: the login cannot be kept: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        _closing.Cancel();
        _graph.Dispose();
        _handler.Dispose();
    }

    private async Task SendGraphAsync(string pathAndQuery, GraphMethod method, IReadOnlyDictionary<string, string>? form, SocialResult result)
    {
        try
        {
            var token = await FreshTokenAsync().ConfigureAwait(false);
            if (token is null)
            {
                result.Fail("not logged in");
                return;
            }
            using var request = new HttpRequestMessage(method switch
            {
                GraphMethod.Post => HttpMethod.Post,
                GraphMethod.Delete => HttpMethod.Delete,
                _ => HttpMethod.Get,
            }, _settings.IssuerBase + "graph" + pathAndQuery);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token.Token);
            if (method == GraphMethod.Post)
                request.Content = new FormUrlEncodedContent(form ?? new Dictionary<string, string>());
            using var response = await _graph.SendAsync(request, _closing.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(_closing.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                result.Fail(GraphError(response, body));
                return;
            }
            if (response.Content.Headers.ContentType?.MediaType?.StartsWith("image/", StringComparison.OrdinalIgnoreCase) == true)
            {
                if (PngPicture.TryCreate("graph" + pathAndQuery, body) is { } picture)
                    result.SucceedPicture(picture);
                else
                    result.Fail("the picture is not a PNG");
                return;
            }
            result.Succeed(System.Text.Encoding.UTF8.GetString(body));
        }
        catch (TaskCanceledException) when (!_closing.IsCancellationRequested)
        {
            result.Fail("the friends network did not answer in time");
        }
        catch (Exception e)
        {
            result.Fail(e.Message);
        }
    }

    private static string GraphError(HttpResponseMessage response, byte[] body)
    {
        string status = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
        var answer = SocialJson.TryParseObject(System.Text.Encoding.UTF8.GetString(body));
        if (answer is not null && answer.TryGetValue("error", out var error) && error is Dictionary<string, object> details
            && SocialJson.Text(details, "message") is { Length: > 0 } message)
            return $"{status}: {message}";
        return status;
    }
}
