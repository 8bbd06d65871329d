using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Social;

/// <summary>One friend of the send window: sends the friend a try and, one time in four, an extra.</summary>
public sealed class FriendGiftSend : Component
{
    /// <summary>A draw from 0 to 99 at or below this sends an extra.</summary>
    public const int ExtraChance = 24;

    public Image Photo = null!;
    public Text TEXT_To = null!;
    public string FriendID = "";

    private bool _sending;

    public void SetUp(string ID)
    {
        FriendID = ID;
        TEXT_To.Value = "To: " + FriendList.FirstName(ID);
        FriendPictures.ShowFriend(Photo, ID, keep: true);
    }

    /// <summary>Sends once; the row removes itself when its requests have ended.</summary>
    public void Send()
    {
        if (_sending)
            return;
        _sending = true;
        StartRoutine(DoOpen());
    }

    private IEnumerator<Wait?> DoOpen()
    {
        string server = FacebookData.GameServer;
        string tryRequest = GameServerRequests.SendTry(server, GlobalVars.FacebookID, FriendID);
        string? extraRequest = null;
        if (Host.Services.Random.Range(0, 100) <= ExtraChance)
        {
            int extra = Host.Services.Random.Range(0, 2) + 1;
            extraRequest = GameServerRequests.SendExtra(server, GlobalVars.FacebookID, FriendID, extra, 1);
        }

        var request = GameServerCall.Get(Host, tryRequest);
        yield return GameServerCall.Done(request);
        LogOutcome(request);
        if (extraRequest is null)
        {
            Element.Remove();
            yield break;
        }
        request = GameServerCall.Get(Host, extraRequest);
        yield return GameServerCall.Done(request);
        LogOutcome(request);
        Element.Remove();
        yield return null;
    }

    private void LogOutcome(Engine.Platform.HttpRequest request)
    {
        if (request.Error is { } error)
            Host.Services.Log.Warning(error);
        else
            DLog.Detail(request.Text);
    }
}
