using System.Net;
using System.Text.RegularExpressions;

namespace PowderRun.Testing.Web;

/// <summary>
/// A browser without scripts or rendering, over HTTP with cookies: follows redirects, reads a page's
/// forms and posts them with their hidden fields, as a plain form-only browser would.
/// </summary>
public sealed partial class FormBrowser : IDisposable
{
    private readonly HttpClient _http;

    /// <summary>A browser on this machine; <paramref name="localAddress"/> is the loopback address it connects from.</summary>
    public FormBrowser(Uri baseAddress, string? localAddress = null)
    {
        Cookies = new CookieContainer();
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, CookieContainer = Cookies };
        if (localAddress is not null)
        {
            handler.ConnectCallback = async (context, cancel) =>
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork,
                    System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(IPAddress.Parse(localAddress), 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
            };
        }
        _http = new HttpClient(handler) { BaseAddress = baseAddress };
    }

    public CookieContainer Cookies { get; }

    /// <summary>The page last shown.</summary>
    public Page Current { get; private set; } = new(HttpStatusCode.OK, new Uri("about:blank"), "");

    /// <summary>Where the last redirect went when it left the server (a loopback redirect to the game).</summary>
    public Uri? LeftTo { get; private set; }

    /// <summary>Opens an address and follows redirects until a page shows or one leads away from the server.</summary>
    public Task<Page> OpenAsync(string address) => FollowAsync(new HttpRequestMessage(HttpMethod.Get, address));

    /// <summary>Posts the current page's form whose action matches, with its hidden fields and these values.</summary>
    public Task<Page> SubmitAsync(string action, IReadOnlyDictionary<string, string>? values = null, int index = 0)
    {
        var form = Current.Forms(action).ElementAtOrDefault(index)
            ?? throw new InvalidOperationException($"no form posting to {action} on {Current.Address}:\n{Current.Body}");
        var fields = form.Hidden.Concat(values ?? new Dictionary<string, string>()).ToList();
        var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Current.Address, action))
        {
            Content = new FormUrlEncodedContent(fields),
        };
        return FollowAsync(request);
    }

    private async Task<Page> FollowAsync(HttpRequestMessage request)
    {
        for (var hop = 0; hop < 20; hop++)
        {
            using var response = await _http.SendAsync(request);
            var address = request.RequestUri!.IsAbsoluteUri ? request.RequestUri : new Uri(_http.BaseAddress!, request.RequestUri);
            if (response.StatusCode is HttpStatusCode.Redirect or HttpStatusCode.Found or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect)
            {
                var next = new Uri(address, response.Headers.Location!);
                if (next.Authority != _http.BaseAddress!.Authority)
                {
                    LeftTo = next;
                    return Current = new Page(response.StatusCode, next, "");
                }
                request = new HttpRequestMessage(HttpMethod.Get, next);
                continue;
            }
            return Current = new Page(response.StatusCode, address, await response.Content.ReadAsStringAsync());
        }
        throw new InvalidOperationException("too many redirects");
    }

    public void Dispose() => _http.Dispose();

    public sealed record Form(string Action, IReadOnlyDictionary<string, string> Hidden);

    public sealed record Page(HttpStatusCode Status, Uri Address, string Body)
    {
        public IEnumerable<Form> Forms(string action) =>
            FormPattern().Matches(Body)
                .Where(m => WebUtility.HtmlDecode(m.Groups[1].Value) == action)
                .Select(m => new Form(action, HiddenPattern().Matches(m.Groups[2].Value)
                    .GroupBy(h => WebUtility.HtmlDecode(h.Groups[1].Value))
                    .ToDictionary(g => g.Key, g => WebUtility.HtmlDecode(g.First().Groups[2].Value))));
    }

    [GeneratedRegex("<form method=\"post\" action=\"([^\"]*)\">(.*?)</form>", RegexOptions.Singleline)]
    private static partial Regex FormPattern();

    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]*)\" value=\"([^\"]*)\">")]
    private static partial Regex HiddenPattern();
}
