using PowderRun.Engine;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Social;

// Background gifting: every 300 seconds the server is asked to send a gift from the player to every
// friend; the server decides which of them it creates.
public sealed partial class GiftController
{
    public IEnumerator<Wait?> SendGifts()
    {
        while (true)
        {
            if (FacebookData.Friends.Count > 0)
            {
                var request = GameServerCall.Get(Host, GameServerRequests.SendGiftsToAll(FacebookData.GameServer,
                    GlobalVars.FacebookID, FriendList.Ids()));
                yield return GameServerCall.Done(request);
                if (request.Error is { } error)
                    Host.Services.Log.Warning(error);
                else
                    DLog.Detail("Sent Gifts: " + request.Text);
            }
            yield return s_poll;
        }
    }
}
