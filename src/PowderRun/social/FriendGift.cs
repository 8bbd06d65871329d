using PowderRun.Engine.Platform;
using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Social;

/// <summary>One waiting gift: who sent it and how many tries; opening it adds them to the player's tries.</summary>
public sealed class FriendGift : Component
{
    public const string DisplayDailyGift = "x {0:N0}";
    public const string MakerName = "Zemora";

    public Image Photo = null!;
    public Text TEXT_From = null!;
    public Text TEXT_Description = null!;
    /// <summary>Its open button, hidden while the gift is being opened.</summary>
    public Element? OpenButton;
    /// <summary>Shown once a friend's gift is open, while the friend may have a try from the player.</summary>
    public Element? SendBackButton;

    public const string OpenedText = "Opened";
    public const string SentBackText = "Sent back";

    /// <summary>True from the gift's opening on; a row that offers Send back stays until it is pressed or the window goes.</summary>
    public bool IsOpened { get; private set; }

    public Dictionary<string, string> Data = [];
    public long GiftID;
    public string FromID = "";
    public int GiftType;
    public int GiftCount;

    private bool _opening;

    /// <summary>True from the first press of open until the row is gone.</summary>
    public bool IsOpening => _opening;

    public void SetUp(string record)
    {
        var gift = GiftRecord.Parse(record);
        Data = new Dictionary<string, string>(gift.Data);
        GiftID = gift.Id ?? 0;
        FromID = gift.From ?? "";
        GiftType = gift.Type ?? 0;
        GiftCount = gift.Quantity ?? 0;

        TEXT_From.Value = gift.IsFromMaker ? MakerName : FriendList.FirstName(FromID);
        if (GiftType == 0)
            TEXT_Description.Value = string.Format(CultureInfo.InvariantCulture, DisplayDailyGift, GiftCount);
        // the maker's gifts keep the template's picture
        if (!gift.IsFromMaker)
            FriendPictures.ShowFriend(Photo, FromID, keep: true);
    }

    public void CLICK_Open() => Open();

    /// <summary>Opens the gift once; a press while it is being opened does nothing.</summary>
    public void Open()
    {
        if (_opening)
            return;
        _opening = true;
        OpenButton?.SetActive(false);
        StartRoutine(DoOpen());
    }

    private IEnumerator<Wait?> DoOpen()
    {
        var request = GameServerCall.Get(Host, GameServerRequests.OpenGift(FacebookData.GameServer, GlobalVars.FacebookID, GiftID));
        yield return GameServerCall.Done(request);
        if (request.Error is { } error)
            Host.Services.Log.Warning(error);
        else
            DLog.Detail("Gift sent: " + LogText.Describe(request.Text));

        // granted whatever the outcome: a gift the server did not mark opened is listed again next time
        GlobalVars.Lives += GiftCount;
        GlobalVars.GiftCount = Math.Max(0, GlobalVars.GiftCount - 1);
        GlobalVars.Save();
        IsOpened = true;
        // a friend's gift can be answered with one of the player's own
        if (SendBackButton is not null && FromID != "-1" && FriendList.Ids().Contains(FromID) && GiftsSent.CanSend(FromID))
        {
            TEXT_Description.Value = OpenedText;
            SendBackButton.SetActive(true);
            yield break;
        }
        Element.Remove();
        yield return null;
    }

    public void CLICK_SendBack()
    {
        if (SendBackButton is not { ActiveSelf: true })
            return;
        SendBackButton.SetActive(false);
        TEXT_Description.Value = FriendGiftSend.SendingText;
        StartRoutine(DoSendBack());
    }

    private IEnumerator<Wait?> DoSendBack()
    {
        var outcome = GiftSendOutcome.None;
        var send = TrySend.Run(Host, FromID, o => outcome = o);
        while (send.MoveNext())
            yield return send.Current;
        TEXT_Description.Value = outcome switch
        {
            GiftSendOutcome.Sent => SentBackText,
            GiftSendOutcome.AlreadySent => FriendGiftSend.SentText,
            _ => FriendGiftSend.FailedText,
        };
        yield return Wait.RealSeconds(1.5f);
        Element.Remove();
    }
}
