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

    public HttpRequest Get(string url) => Get(url, "");

    public HttpRequest Get(string url, string bearerToken)
    {
        var request = new HttpRequest(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail($"not an http or https address: '{url}'");
            return request;
        }
        _ = RunAsync(uri, bearerToken, request);
        return request;
    }

    private async Task RunAsync(Uri uri, string bearerToken, HttpRequest request)
    {
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            if (!string.IsNullOrEmpty(bearerToken))
                message.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearerToken);
            using var response = await _client.SendAsync(message).ConfigureAwait(false);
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
