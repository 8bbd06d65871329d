using PowderRun.Engine.Platform;
using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.Social;
using PowderRun.State;
using ZEMGS;
using PowderRun.Protocol;

namespace PowderRun.Social;

/// <summary>
/// Posts to the player's feed and invites friends, handing everything to the social network and only
/// logging what comes back; nothing in the game changes after a share or an invite.
/// </summary>
public static class FBShare
{
    public const string LinkPath = ProtocolPaths.ShareLink;
    public const string InvitePicturePath = ProtocolPaths.SharePictures + "ZEMSkiIcon.png";
    public const string InviteTitle = "I'm playing a great new game!";
    public const string InviteDescription = "Come play ZEM Dedaru Powder Run with me! See if you can beat my times and go for the gold.";

    /// <summary>The game server's base address followed by <paramref name="path"/> without its leading "/".</summary>
    public static string Address(string path)
    {
        string server = FacebookData.GameServer;
        return (server.EndsWith('/') ? server : server + "/") + path.TrimStart('/');
    }

    /// <summary>A link post on the player's own feed.</summary>
    public static void ShareBrag(string ContentURL, string ImageURL, string Title, string Message)
    {
        var host = GameHost.Current;
        var result = host.Services.Social.FeedShare(GlobalVars.FacebookID, ContentURL, Title, "", Message, ImageURL, "");
        // the post has no callback of its own; a failure still goes to the log rather than vanishing
        SocialCallWatch.Then(host, result, done =>
        {
            if (done.Error != "")
                host.Services.Log.Error("ShareBrag: " + done.Error);
        });
    }

    /// <summary>Invites friends with the game's page, title, description and picture, from whatever screen.</summary>
    public static void SendInvites()
    {
        var host = GameHost.Current;
        var result = host.Services.Social.ShareLink(Address(LinkPath), InviteTitle, InviteDescription, Address(InvitePicturePath));
        SocialCallWatch.Then(host, result, ShareCallback);
    }

    public static void ShareCallback(SocialResult result)
    {
        DLog.Log("ShareCallback");
        if (result.Error != "")
            GameHost.Current.Services.Log.Error(result.Error);
        else
            DLog.Detail("Shared: " + LogText.Describe(result.RawText));
    }

    /// <summary>Posts the player's score to the network when the login may publish; does nothing otherwise.</summary>
    public static void PostScore(int score)
    {
        var host = GameHost.Current;
        if (!FBLogin.HavePublishActions())
            return;
        var form = new Dictionary<string, string> { ["score"] = score.ToString(CultureInfo.InvariantCulture) };
        var result = host.Services.Social.GraphQuery("/me/scores", GraphMethod.Post, form);
        SocialCallWatch.Then(host, result, done => DLog.Detail("PostScore Result: " + LogText.Describe(done.RawText)));
    }
}
