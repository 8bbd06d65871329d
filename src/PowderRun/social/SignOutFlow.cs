using PowderRun.Engine;
using PowderRun.State;

namespace PowderRun.Social;

/// <summary>
/// Signs the player out: the network revokes the login and forgets it, and the game forgets the player,
/// the friends and their news, so that the next player who signs in on this machine starts clean.
/// </summary>
public static class SignOutFlow
{
    public static void Run(GameHost host)
    {
        var result = host.Services.Social.SignOut();
        GlobalVars.FacebookID = "";
        GlobalVars.FacebookName = "";
        GlobalVars.FacebookPhoto = null;
        GlobalVars.GiftCount = 0;
        var kept = FacebookData.NextGiftingTimeStamp;
        FacebookData.ResetToInitial(GlobalVars.LocalNow());
        FacebookData.NextGiftingTimeStamp = kept;
        if (FacebookSyncGame.Find(host) is { } sync)
            sync.Synced = false;
        // the news reader sees the player gone and drops the stream
        GlobalVars.FacebookInitDone = true;
        SocialCallWatch.Then(host, result, done =>
        {
            if (done.Error.Length > 0)
                SignInState.Problem = done.Error;
        });
    }
}
