/*
 * Answers each ISocialNetwork call on the spot, with no background work: a returned SocialResult
 * is already done, so a caller polling IsDone never waits, and the only state is the flag that
 * Initialize sets.
 */
namespace PowderRun.Engine.Social;

/// <summary>A social network that is never reachable: it initialises, never logs in, and every query fails.</summary>
public sealed class NoSocialNetwork : ISocialNetwork
{
    private const string Unavailable = "no social network is set up";

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => false;

    public SocialAccessToken? CurrentAccessToken => null;

    public SocialResult Initialize()
    {
        IsInitialized = true;
        // Succeeds with empty text, so Error and ResultDictionary are both empty; callers learn
        // that there is no login from IsLoggedIn.
        return SocialResult.Answered("");
    }

    /// <summary>
    /// A failure, not a cancellation: Cancelled stays false and Error carries the text.
    /// </summary>
    public SocialResult LogInWithReadPermissions(IReadOnlyList<string> permissions) => SocialResult.Failed(Unavailable);

    public SocialResult GraphQuery(string pathAndQuery, GraphMethod method = GraphMethod.Get, IReadOnlyDictionary<string, string>? form = null) =>
        SocialResult.Failed(Unavailable);

    /// <summary>
    /// Returns no result that could carry the failure, and the interface forbids throwing, so the
    /// call is ignored.
    /// </summary>
    public void ActivateApp()
    {
    }

    public SocialResult AppRequest(string message, IReadOnlyList<string> to, string title, string data) => SocialResult.Failed(Unavailable);

    public SocialResult FeedShare(string toId, string link, string linkName, string linkCaption, string linkDescription, string picture, string mediaSource) =>
        SocialResult.Failed(Unavailable);

    public SocialResult ShareLink(string link, string title, string description, string picture) => SocialResult.Failed(Unavailable);
}
