namespace PowderRun.Engine.Social;

/// <summary>
/// The social-network client: initialisation, sign-in, the player's access token and graph queries.
/// Every call returns at once; the network is reached in the background and the returned
/// <see cref="SocialResult"/> is polled once per frame (for example <c>yield return Wait.Until(() => result.IsDone)</c>).
/// No member throws: a failure is a result with an <see cref="SocialResult.Error"/>.
/// </summary>
public interface ISocialNetwork
{
    /// <summary>True once <see cref="Initialize"/> has completed in this process.</summary>
    bool IsInitialized { get; }

    /// <summary>Readies the client; a stored login is signed in on the way, so <see cref="IsLoggedIn"/> may be true when it is done.</summary>
    SocialResult Initialize();

    /// <summary>True while a login is open (also after an automatic login from a stored login).</summary>
    bool IsLoggedIn { get; }

    /// <summary>
    /// Asks the player to log in, granting <paramref name="permissions"/>. When done, <see cref="IsLoggedIn"/>
    /// and <see cref="CurrentAccessToken"/> tell the outcome; a cancelled login is done with an empty error.
    /// </summary>
    SocialResult LogInWithReadPermissions(IReadOnlyList<string> permissions);

    /// <summary>The open login's token, or null while logged out.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    /// <summary>
    /// A graph query, <paramref name="pathAndQuery"/> starting with "/" (e.g. "/me?fields=id"). A POST sends
    /// <paramref name="form"/> as form fields. A picture query's result carries the picture.
    /// </summary>
    SocialResult GraphQuery(string pathAndQuery, GraphMethod method = GraphMethod.Get, IReadOnlyDictionary<string, string>? form = null);

    /// <summary>Reports an app start or resume to the network's usage statistics.</summary>
    void ActivateApp();

    /// <summary>Sends an app request (a message with <paramref name="data"/>) to the listed players.</summary>
    SocialResult AppRequest(string message, IReadOnlyList<string> to, string title, string data);

    /// <summary>Posts a link to the feed of <paramref name="toId"/> (the player's own id for the player's feed).</summary>
    SocialResult FeedShare(string toId, string link, string linkName, string linkCaption, string linkDescription, string picture, string mediaSource);

    /// <summary>Lets the player share <paramref name="link"/> with friends (the network's own dialog).</summary>
    SocialResult ShareLink(string link, string title, string description, string picture);

    /// <summary>The sign-in waiting for the browser, or null while none is.</summary>
    SignInProgress? SignInWaiting => null;

    /// <summary>Stops the sign-in waiting for the browser; its result ends as cancelled.</summary>
    void CancelSignIn()
    {
    }

    /// <summary>
    /// Ends the open login: the network is told to revoke it, and it is forgotten here whatever the network
    /// says. The result fails, in words for the player, when the network could not be told.
    /// </summary>
    SocialResult SignOut() => SocialResult.Failed("this network has no sign-out");
}
