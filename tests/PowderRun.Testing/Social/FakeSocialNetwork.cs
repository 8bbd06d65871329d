using PowderRun.Engine.Rendering;

namespace PowderRun.Engine.Social;

/// <summary>
/// A scripted social network for headless tests. Graph answers are routed by path prefix (the longest
/// matching one wins; unrouted paths fail); the login does what <see cref="LoginGives"/>,
/// <see cref="LoginCancels"/> or <see cref="LoginFails"/> said; a <see cref="StoredLogin"/> logs in during
/// <see cref="Initialize"/>. With <see cref="HoldAnswers"/> set, calls stay open until <see cref="ReleaseHeld"/>.
/// </summary>
public sealed class FakeSocialNetwork : ISocialNetwork
{
    private readonly List<(string Prefix, Action<SocialResult> Answer)> _routes = [];
    private readonly List<(string Path, Action Answer)> _held = [];
    private readonly List<FakeSocialCall> _calls = [];
    private Action<SocialResult> _login = r => r.Cancel();

    public bool IsInitialized { get; set; }

    public bool IsLoggedIn => CurrentAccessToken is not null;

    public SocialAccessToken? CurrentAccessToken { get; set; }

    /// <summary>A login kept from an earlier run: <see cref="Initialize"/> opens it.</summary>
    public SocialAccessToken? StoredLogin { get; set; }

    /// <summary>Leaves every call open until <see cref="ReleaseHeld"/>, as a slow network would.</summary>
    public bool HoldAnswers { get; set; }

    /// <summary>Every call made, in order.</summary>
    public IReadOnlyList<FakeSocialCall> Calls => _calls;

    /// <summary>The graph paths asked for, in order.</summary>
    public IEnumerable<string> GraphPaths => _calls.Where(c => c.Kind == "graph").Select(c => c.Path);

    public int Activations { get; private set; }

    public static SocialAccessToken Token(string userId, string token = "fake-token") =>
        new(userId, ["public_profile", "user_friends"], token);

    public FakeSocialNetwork LoginGives(SocialAccessToken token)
    {
        _login = r =>
        {
            CurrentAccessToken = token;
            r.Succeed("");
        };
        return this;
    }

    public FakeSocialNetwork LoginCancels()
    {
        _login = r => r.Cancel();
        return this;
    }

    public FakeSocialNetwork LoginFails(string error)
    {
        _login = r => r.Fail(error);
        return this;
    }

    public FakeSocialNetwork Graph(string pathPrefix, string answer) => Route(pathPrefix, r => r.Succeed(answer));

    public FakeSocialNetwork GraphError(string pathPrefix, string error) => Route(pathPrefix, r => r.Fail(error));

    public FakeSocialNetwork GraphPicture(string pathPrefix, Sprite picture) => Route(pathPrefix, r => r.SucceedPicture(picture));

    /// <summary>Answers every call held so far, in the order they were made.</summary>
    public void ReleaseHeld() => Release("");

    /// <summary>Answers the held calls whose path starts with <paramref name="pathPrefix"/>, in the order they were made.</summary>
    public void Release(string pathPrefix)
    {
        var due = _held.Where(h => h.Path.StartsWith(pathPrefix, StringComparison.Ordinal)).ToList();
        _held.RemoveAll(h => due.Contains(h));
        foreach (var (_, answer) in due)
            answer();
    }

    /// <summary>The paths of the calls still held.</summary>
    public IEnumerable<string> Held => _held.Select(h => h.Path);

    public SocialResult Initialize()
    {
        _calls.Add(new FakeSocialCall("initialize", "", GraphMethod.Get, null));
        return Answer("", r =>
        {
            IsInitialized = true;
            if (StoredLogin is { } stored)
                CurrentAccessToken = stored;
            r.Succeed("");
        });
    }

    public SocialResult LogInWithReadPermissions(IReadOnlyList<string> permissions)
    {
        _calls.Add(new FakeSocialCall("login", string.Join(",", permissions), GraphMethod.Get, null));
        if (_waitingAt is { } address)
        {
            SignInWaiting = new SignInProgress { Address = address, BrowserFailed = _browserFails };
            _waitingLogin = new SocialResult();
            return _waitingLogin;
        }
        return Answer("", _login);
    }

    private string? _waitingAt;
    private bool _browserFails;
    private SocialResult? _waitingLogin;

    /// <summary>Logins stay open at the sign-in page <paramref name="address"/> until <see cref="FinishWaitingLogin"/> or a cancel.</summary>
    public FakeSocialNetwork LoginWaits(string address, bool browserFails = false)
    {
        _waitingAt = address;
        _browserFails = browserFails;
        return this;
    }

    /// <summary>Ends the open login as <see cref="LoginGives"/>, <see cref="LoginCancels"/> or <see cref="LoginFails"/> said.</summary>
    public void FinishWaitingLogin()
    {
        SignInWaiting = null;
        if (_waitingLogin is { } login)
            _login(login);
        _waitingLogin = null;
    }

    public SignInProgress? SignInWaiting { get; private set; }

    public void CancelSignIn()
    {
        _calls.Add(new FakeSocialCall("cancelsignin", "", GraphMethod.Get, null));
        SignInWaiting = null;
        _waitingLogin?.Cancel();
        _waitingLogin = null;
    }

    /// <summary>What a sign-out's result fails with; null: it succeeds.</summary>
    public string? SignOutFails { get; set; }

    public SocialResult SignOut()
    {
        _calls.Add(new FakeSocialCall("signout", "", GraphMethod.Post, null));
        CurrentAccessToken = null;
        return SignOutFails is { } error ? SocialResult.Failed(error) : SocialResult.Answered("");
    }

    public SocialResult GraphQuery(string pathAndQuery, GraphMethod method = GraphMethod.Get, IReadOnlyDictionary<string, string>? form = null)
    {
        _calls.Add(new FakeSocialCall("graph", pathAndQuery, method, form?.ToDictionary()));
        return Answer(pathAndQuery, RouteFor(pathAndQuery));
    }

    public void ActivateApp() => Activations++;

    public SocialResult AppRequest(string message, IReadOnlyList<string> to, string title, string data)
    {
        var form = new Dictionary<string, string> { ["message"] = message, ["to"] = string.Join(",", to), ["title"] = title, ["data"] = data };
        _calls.Add(new FakeSocialCall("apprequest", "/me/apprequests", GraphMethod.Post, form));
        return Answer("/me/apprequests", RouteFor("/me/apprequests"));
    }

    public SocialResult FeedShare(string toId, string link, string linkName, string linkCaption, string linkDescription, string picture, string mediaSource)
    {
        var form = new Dictionary<string, string>
        {
            ["to"] = toId, ["link"] = link, ["name"] = linkName, ["caption"] = linkCaption,
            ["description"] = linkDescription, ["picture"] = picture, ["source"] = mediaSource,
        };
        _calls.Add(new FakeSocialCall("feed", "/me/feed", GraphMethod.Post, form));
        return Answer("/me/feed", RouteFor("/me/feed"));
    }

    public SocialResult ShareLink(string link, string title, string description, string picture)
    {
        var form = new Dictionary<string, string> { ["link"] = link, ["title"] = title, ["description"] = description, ["picture"] = picture };
        _calls.Add(new FakeSocialCall("sharelink", "/dialog/invite", GraphMethod.Get, form));
        return Answer("/dialog/invite", RouteFor("/dialog/invite"));
    }

    // a later route for the same prefix replaces the earlier one, as a changed server answer would
    private FakeSocialNetwork Route(string prefix, Action<SocialResult> answer)
    {
        _routes.RemoveAll(r => r.Prefix == prefix);
        _routes.Add((prefix, answer));
        return this;
    }

    private Action<SocialResult> RouteFor(string path)
    {
        var best = _routes.Where(r => path.StartsWith(r.Prefix, StringComparison.Ordinal))
            .OrderByDescending(r => r.Prefix.Length).Select(r => r.Answer).FirstOrDefault();
        return best ?? (r => r.Fail($"no route for '{path}'"));
    }

    private SocialResult Answer(string path, Action<SocialResult> answer)
    {
        var result = new SocialResult();
        if (HoldAnswers)
            _held.Add((path, () => answer(result)));
        else
            answer(result);
        return result;
    }
}
