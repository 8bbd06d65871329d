/*
 * Both prompts go through Prompt, which starts a login, records it in SignInState and has
 * AuthCallback run once it is answered. AuthCallback settles SignInState, logs the outcome and
 * then calls the caller's callback. What was granted is read from the network's current access
 * token, not from the login's result.
 */
using PowderRun.Engine;
using PowderRun.Engine.Social;

namespace PowderRun.Social;

/// <summary>Logs the player in to the social network and says what was granted.</summary>
public static class FBLogin
{
    public static readonly IReadOnlyList<string> readPermissions = ["public_profile", "user_friends"];
    public static readonly IReadOnlyList<string> publishPermissions = ["publish_actions"];

    public static void PromptForLogin(Action? callback = null) => Prompt(readPermissions, callback);

    // the network grants one set of permissions, so publishing asks the same way
    public static void PromptForPublish(Action? callback = null) => Prompt(publishPermissions, callback);

    public static bool HavePublishActions()
    {
        var network = GameHost.Current.Services.Social;
        return network.IsLoggedIn && network.CurrentAccessToken is { } token && token.Permissions.Contains("publish_actions");
    }

    private static void Prompt(IReadOnlyList<string> permissions, Action? callback)
    {
        var login = GameHost.Current.Services.Social.LogInWithReadPermissions(permissions);
        SignInState.Pending = login;
        SignInState.Problem = null;
        SocialCallWatch.Then(GameHost.Current, login, result => AuthCallback(result, callback));
    }

    private static void AuthCallback(SocialResult result, Action? callback)
    {
        var log = GameHost.Current.Services.Log;
        var network = GameHost.Current.Services.Social;
        log.Info("LoginCallback");
        // A later prompt puts its own login in Pending, so an earlier one answering late must not
        // clear it.
        if (SignInState.Pending == result)
            SignInState.Pending = null;
        // Problem stays null when a login ends without an error, or when the player is logged in
        // despite one.
        if (!network.IsLoggedIn && result.Error.Length > 0)
            SignInState.Problem = result.Error;
        if (network.IsLoggedIn && network.CurrentAccessToken is { } token)
        {
            // the id names the player: only a verbose log keeps it
            log.Info("Logged in; granted permissions: " + string.Join(",", token.Permissions));
            log.Detail("Logged in with ID: " + token.UserId + "\nGranted Permissions: " + string.Join(",", token.Permissions));
        }
        else if (result.Error.Length > 0)
            log.Error(result.Error);
        else
            log.Info("Not Logged In");
        // Runs after success and failure alike and is told neither, so the caller checks
        // IsLoggedIn itself, as FacebookSyncGame.OnLoginComplete does.
        callback?.Invoke();
    }
}
