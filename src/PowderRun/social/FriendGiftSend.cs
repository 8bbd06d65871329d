using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Social;

/// <summary>
/// One friend of the send window: "Sent today" while the friend has a try from the player within the
/// allowance, otherwise a Send button that sends a try and, one time in four, an extra.
/// </summary>
public sealed class FriendGiftSend : Component
{
    /// <summary>A draw from 0 to 99 at or below this sends an extra.</summary>
    public const int ExtraChance = 24;
    public const string SentText = "Sent today";
    public const string SendingText = "Sending…";
    public const string FailedText = "Not sent";

    public Image Photo = null!;
    public Text TEXT_To = null!;
    public string FriendID = "";
    /// <summary>The row's send button, shown while a try may be sent.</summary>
    public Element? SendButton;
    /// <summary>What the row says in place of the button.</summary>
    public Text? TEXT_State;

    public GiftSendOutcome Outcome { get; private set; }

    /// <summary>True while a press of Send would send a try.</summary>
    public bool CanSend => Outcome != GiftSendOutcome.Sending && GiftsSent.CanSend(FriendID);

    public void SetUp(string ID)
    {
        FriendID = ID;
        TEXT_To.Value = "To: " + FriendList.FirstName(ID);
        FriendPictures.ShowFriend(Photo, ID, keep: true);
        Refresh();
    }

    /// <summary>Shows the button or the state as the allowance now stands.</summary>
    public void Refresh()
    {
        bool canSend = CanSend;
        SendButton?.SetActive(canSend);
        if (TEXT_State is null)
            return;
        TEXT_State.Value = Outcome == GiftSendOutcome.Sending ? SendingText
            : !canSend ? SentText
            : Outcome == GiftSendOutcome.Failed ? FailedText : "";
        // the failure note sits left of the button that tries again
        TEXT_State.Element.LocalPosition = TEXT_State.Element.LocalPosition with { X = canSend ? StateBesideButtonX : StateX };
    }

    /// <summary>Where the state ends alone, and where it ends beside the button.</summary>
    public float StateX = 255, StateBesideButtonX = 110;

    public void CLICK_Send() => Send();

    /// <summary>Sends a try when one may be sent; the row stays and shows what became of it.</summary>
    public void Send()
    {
        if (!CanSend)
            return;
        Outcome = GiftSendOutcome.Sending;
        Refresh();
        StartRoutine(DoSend());
    }

    private IEnumerator<Wait?> DoSend()
    {
        var send = TrySend.Run(Host, FriendID, outcome => Outcome = outcome);
        while (send.MoveNext())
            yield return send.Current;
        Refresh();

        // an extra goes only with a try that was made
        if (Outcome != GiftSendOutcome.Sent || Host.Services.Random.Range(0, 100) > ExtraChance)
            yield break;
        int extra = Host.Services.Random.Range(0, 2) + 1;
        var extraRequest = GameServerCall.Get(Host, GameServerRequests.SendExtra(FacebookData.GameServer, GlobalVars.FacebookID, FriendID, extra, 1));
        yield return GameServerCall.Done(extraRequest);
        TrySend.Log(Host, extraRequest);
    }
}
