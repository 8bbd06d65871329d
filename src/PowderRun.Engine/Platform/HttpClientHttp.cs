namespace PowderRun.Engine.Platform;

/// <summary>
/// HTTP GET (and a text POST) over <see cref="HttpClient"/>, in the background. Only absolute http and https addresses are
/// fetched, an answer larger than <see cref="MaxAnswerBytes"/> is refused without being read whole, and
/// what a failure says is cut to one short printable line before anyone logs it.
/// </summary>
public sealed class HttpClientHttp : IHttp, IDisposable
{
    /// <summary>The largest answer read by default: far above any game answer or friend picture.</summary>
    public const int DefaultMaxAnswerBytes = 8 * 1024 * 1024;

    private const int MaxErrorLength = 160;

    // room for a failed connection with its reason inside (a certificate that is not trusted, and why)
    private const int MaxReasonLength = 240;

    private readonly HttpClient _client;
    private readonly bool _ownsClient;

    public HttpClientHttp(TimeSpan? timeout = null, int maxAnswerBytes = DefaultMaxAnswerBytes)
    {
        _client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(20) };
        _ownsClient = true;
        MaxAnswerBytes = maxAnswerBytes;
    }

    public HttpClientHttp(HttpClient client, int maxAnswerBytes = DefaultMaxAnswerBytes)
    {
        _client = client ?? throw new ArgumentNullException(nameof(client));
        MaxAnswerBytes = maxAnswerBytes;
    }

    /// <summary>Answers with a longer body fail with "answer too large".</summary>
    public int MaxAnswerBytes { get; }

    public HttpRequest Get(string url) => Get(url, "");

    public HttpRequest Get(string url, string bearerToken) => Start(url, bearerToken, null);

    public HttpRequest PostText(string url, string body, string bearerToken) => Start(url, bearerToken, body ?? "");

    private HttpRequest Start(string url, string bearerToken, string? postBody)
    {
        var request = new HttpRequest(url ?? "");
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail($"not an http or https address: '{url}'");
            return request;
        }
        _ = RunAsync(uri, bearerToken, postBody, request);
        return request;
    }

    private async Task RunAsync(Uri uri, string bearerToken, string? postBody, HttpRequest request)
    {
        try
        {
            using var message = new HttpRequestMessage(postBody is null ? HttpMethod.Get : HttpMethod.Post, uri);
            if (postBody is not null)
                message.Content = new StringContent(postBody, System.Text.Encoding.UTF8, "text/plain");
            if (!string.IsNullOrEmpty(bearerToken))
                message.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearerToken);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                // a posted run's refusal says why in its answer's first line
                string reason = postBody is null ? "" : await ReasonAsync(response.Content).ConfigureAwait(false);
                request.Fail(OneLine($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}{(reason.Length > 0 ? ": " + reason : "")}"));
                return;
            }
            if (response.Content.Headers.ContentLength > MaxAnswerBytes)
            {
                request.Fail($"answer too large ({response.Content.Headers.ContentLength} bytes; at most {MaxAnswerBytes} are read)");
                return;
            }
            var body = await ReadCappedAsync(response.Content).ConfigureAwait(false);
            if (body is null)
                request.Fail($"answer too large (more than {MaxAnswerBytes} bytes)");
            else
                request.Succeed(body);
        }
        catch (TaskCanceledException)
        {
            request.Fail("timed out");
        }
        catch (Exception e)
        {
            request.Fail(OneLine(NetworkFailure.Reason(e), MaxReasonLength));
        }
    }

    // the first line of a refusal's answer, read no further than a few hundred bytes
    private static async Task<string> ReasonAsync(HttpContent content)
    {
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        var buffer = new byte[512];
        int length = 0;
        int read;
        while (length < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(length)).ConfigureAwait(false)) > 0)
            length += read;
        string text = System.Text.Encoding.UTF8.GetString(buffer, 0, length);
        int end = text.IndexOf('\n');
        return (end >= 0 ? text[..end] : text).Trim();
    }

    // reads at most MaxAnswerBytes; null when the body goes on past them
    private async Task<byte[]?> ReadCappedAsync(HttpContent content)
    {
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        var body = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > MaxAnswerBytes)
                return null;
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
    }

    /// <summary>A failure's text as one short line of printable characters: a server's status line is not to be trusted.</summary>
    public static string OneLine(string text, int maxLength = MaxErrorLength)
    {
        var line = new System.Text.StringBuilder(Math.Min(text.Length, maxLength + 1));
        foreach (char c in text)
        {
            if (line.Length > maxLength)
                break;
            line.Append(char.IsControl(c) || char.IsSurrogate(c) ? ' ' : c);
        }
        var cut = line.ToString().Trim();
        return cut.Length > maxLength ? cut[..maxLength] + "…" : cut;
    }

    public void Dispose()
    {
        if (_ownsClient)
            _client.Dispose();
    }
}
