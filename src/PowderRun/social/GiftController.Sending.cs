using PowderRun.Engine;
using PowderRun.State;

namespace PowderRun.Social;

// Background gifting: every 300 seconds, the tries the player chose to send that did not reach the server
// are sent again. Nothing else is sent behind the player's back: the allowance is the player's to spend.
public sealed partial class GiftController
{
    public IEnumerator<Wait?> SendGifts()
    {
        while (true)
        {
            yield return s_poll;
            foreach (var friend in GiftsSent.Pending.ToList())
            {
                // a friend no longer among the friends is not sent to
                if (!FriendList.Ids().Contains(friend))
                {
                    GiftsSent.Pending.Remove(friend);
                    continue;
                }
                var send = TrySend.Run(Host, friend, _ => { });
                while (send.MoveNext())
                    yield return send.Current;
            }
        }
    }
}
