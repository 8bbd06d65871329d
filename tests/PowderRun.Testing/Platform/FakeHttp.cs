using System.Text;

namespace PowderRun.Engine.Platform;

/// <summary>
/// Canned HTTP for tests: routes from an address prefix (the longest matching one wins) to a body or an
/// error, each optionally answered a number of frames later. Unrouted addresses fail.
/// </summary>
public sealed class FakeHttp : IHttp, IFrameClocked
{
    private readonly List<FakeRoute> _routes = [];
    private readonly List<(HttpRequest Request, FakeRoute? Route, int FramesLeft)> _pending = [];
    private readonly List<string> _requests = [];
    private readonly List<string> _bearers = [];
    private readonly List<string?> _bodies = [];

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> Requests => _requests;

    /// <summary>The bearer token each request of <see cref="Requests"/> carried (empty for none), in the same order.</summary>
    public IReadOnlyList<string> Bearers => _bearers;

    /// <summary>The body of each request of <see cref="Requests"/>: null for a GET, the text of a POST.</summary>
    public IReadOnlyList<string?> Bodies => _bodies;

    public FakeHttp Route(string urlPrefix, string body, int delayFrames = 0)
    {
        _routes.Add(new FakeRoute(urlPrefix, Encoding.UTF8.GetBytes(body), null, delayFrames));
        return this;
    }

    public FakeHttp RouteBytes(string urlPrefix, byte[] body, int delayFrames = 0)
    {
        _routes.Add(new FakeRoute(urlPrefix, body, null, delayFrames));
        return this;
    }

    public FakeHttp RouteError(string urlPrefix, string error, int delayFrames = 0)
    {
        _routes.Add(new FakeRoute(urlPrefix, null, error, delayFrames));
        return this;
    }

    public void ClearRoutes() => _routes.Clear();

    public HttpRequest Get(string url) => Get(url, "");

    public HttpRequest Get(string url, string bearerToken) => Start(url, bearerToken, null);

    public HttpRequest PostText(string url, string body, string bearerToken) => Start(url, bearerToken, body ?? "");

    private HttpRequest Start(string url, string bearerToken, string? body)
    {
        var request = new HttpRequest(url ?? "");
        _requests.Add(url ?? "");
        _bearers.Add(bearerToken ?? "");
        _bodies.Add(body);
        FakeRoute? best = null;
        for (int i = _routes.Count - 1; i >= 0; i--)
        {
            var r = _routes[i];
            if ((url ?? "").StartsWith(r.Prefix, StringComparison.Ordinal) && (best is null || r.Prefix.Length > best.Prefix.Length))
                best = r;
        }
        if (best is null || best.DelayFrames <= 0)
            Answer(request, best);
        else
            _pending.Add((request, best, best.DelayFrames));
        return request;
    }

    void IFrameClocked.AdvanceFrame(float realDelta)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var (request, route, left) = _pending[i];
            if (--left <= 0)
            {
                Answer(request, route);
                // Stepping the index back keeps the entry that slides into this slot from missing
                // its countdown this frame.
                _pending.RemoveAt(i--);
            }
            else
            {
                _pending[i] = (request, route, left);
            }
        }
    }

    private static void Answer(HttpRequest request, FakeRoute? route)
    {
        if (route is null)
            request.Fail($"no route for '{request.Url}'");
        else if (route.Error is not null)
            request.Fail(route.Error);
        else
            request.Succeed(route.Body!);
    }

    private sealed record FakeRoute(string Prefix, byte[]? Body, string? Error, int DelayFrames);
}
