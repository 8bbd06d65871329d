namespace PowderRun.Engine.Platform;

/// <summary>HTTP GET over <see cref="HttpClient"/>, in the background. Only absolute http and https addresses are fetched.</summary>
public sealed class HttpClientHttp : IHttp, IDisposable
{
    private readonly HttpClient _client;
    private readonly bool _ownsClient;

    public HttpClientHttp(TimeSpan? timeout = null)
    {
        _client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(20) };
        _ownsClient = true;
    }

    public HttpClientHttp(HttpClient client)
    {
        _client = client ?? throw new ArgumentNullException(nameof(client));
    }

    public HttpRequest Get(string url)
    {
        var request = new HttpRequest(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail($"not an http or https address: '{url}'");
            return request;
        }
        _ = RunAsync(uri, request);
        return request;
    }

    private async Task RunAsync(Uri uri, HttpRequest request)
    {
        try
        {
            using var response = await _client.GetAsync(uri).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
                request.Succeed(body);
            else
                request.Fail($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (TaskCanceledException)
        {
            request.Fail("timed out");
        }
        catch (Exception e)
        {
            request.Fail(e.Message);
        }
    }

    public void Dispose()
    {
        if (_ownsClient)
            _client.Dispose();
    }
}
