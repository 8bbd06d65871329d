using PowderRun.Engine.Platform;
using System.Globalization;
using System.Numerics;
using PowderRun.Engine;
using PowderRun.State;
using PowderRun.Toolkit;
using ZEMGS;

namespace PowderRun.Social;

/// <summary>
/// The send window: each time it is shown, one row per friend with "Sent today" or a Send button, as the
/// server's list of gifts sent says; Send to All asks first, sends a try to every friend who may have one,
/// and then says exactly what the server made of it.
/// </summary>
public sealed class SendGiftsToFriends : Component
{
    public const string ConfirmTitle = "Send Gifts";
    public const string DoneTitle = "Gifts Sent";

    public Element Panel = null!;
    public Template GiftTemplate = null!;
    public Element OpenAllButton = null!;
    /// <summary>The message box that asks the player to confirm and tells the outcome, and where it opens.</summary>
    public Template? ConfirmTemplate;
    public Element? ConfirmHolder;

    /// <summary>The last created window's list and send-to-all button, used by the static operations.</summary>
    public static Element? sPanel;
    public static Element? sOpenAllButton;

    private bool _sendingAll;

    /// <summary>The outcome of the last Send to All, as told to the player.</summary>
    public string? LastSummary { get; private set; }

    public IEnumerable<FriendGiftSend> Rows =>
        Panel.Children.Where(c => !c.IsRemoved).Select(c => c.GetComponent<FriendGiftSend>()).OfType<FriendGiftSend>();

    // each showing lists the friends afresh and asks the server how the allowance stands
    protected override void OnEnable()
    {
        sPanel = Panel;
        sOpenAllButton = OpenAllButton;
        if (!Host.Services.Social.IsLoggedIn)
        {
            Element.SetActive(false);
            return;
        }
        foreach (var old in Panel.Children.ToList())
            old.Remove();
        foreach (var id in FriendList.Ids())
        {
            var row = GiftTemplate.Create(Panel);
            row.LocalScale = Vector3.One;
            row.LocalEulerAngles = Vector3.Zero;
            row.GetComponent<FriendGiftSend>()?.SetUp(id);
        }
        _sendingAll = false;
        ShowSendAll();
        StartRoutine(AskWhatWasSent());
    }

    protected override void Update(in FrameTime time) => ShowSendAll();

    private void ShowSendAll() => OpenAllButton.SetActive(!_sendingAll && Rows.Any(r => r.CanSend));

    private IEnumerator<Wait?> AskWhatWasSent()
    {
        var request = GameServerCall.Get(Host, GameServerRequests.GiftsSent(FacebookData.GameServer, GlobalVars.FacebookID));
        yield return GameServerCall.Done(request);
        if (request.Error is { } error)
        {
            // the server still refuses a second try within the allowance: the rows say so when it answers
            Host.Services.Log.Warning(error);
            yield break;
        }
        if (GameServerAnswers.ReadGiftsSent(request.Text) is not { } sent)
        {
            Host.Services.Log.Warning("Gifts sent: the answer is not a list");
            DLog.Detail("the gifts-sent answer: " + LogText.Describe(request.Text));
            yield break;
        }
        GiftsSent.Take(sent);
        foreach (var row in Rows)
            row.Refresh();
    }

    /// <summary>The send-to-all button: asks the player, then sends.</summary>
    public void CLICK_OpenAll()
    {
        var rows = Rows.Where(r => r.CanSend).ToList();
        if (rows.Count == 0 || _sendingAll)
            return;
        string question = rows.Count == 1
            ? $"Send a try to {FriendList.FirstName(rows[0].FriendID)}?"
            : string.Format(CultureInfo.InvariantCulture, "Send a try to each of the {0} friends who can have one today?", rows.Count);
        if (ConfirmTemplate is null || ConfirmHolder is null)
        {
            SendToAll();
            return;
        }
        MessageBox.Show(ConfirmTemplate, ConfirmHolder, ConfirmTitle, question, answer =>
        {
            if (answer == 1 && !Element.IsRemoved)
                SendToAll();
        }, "Send", "Not Now");
    }

    /// <summary>Sends every row that may send, then tells the outcome.</summary>
    public void SendToAll()
    {
        var rows = Rows.Where(r => r.CanSend).ToList();
        if (rows.Count == 0 || _sendingAll)
            return;
        _sendingAll = true;
        ShowSendAll();
        foreach (var row in rows)
            row.Send();
        StartRoutine(TellOutcome(rows));
    }

    private IEnumerator<Wait?> TellOutcome(List<FriendGiftSend> rows)
    {
        yield return Wait.Until(() => rows.All(r => r.IsDestroyed || r.Outcome != GiftSendOutcome.Sending));
        _sendingAll = false;
        LastSummary = Summary(rows.Where(r => !r.IsDestroyed).Select(r => (FriendList.FirstName(r.FriendID), r.Outcome)).ToList());
        // the summary names the friends
        DLog.Detail(LastSummary);
        if (ConfirmTemplate is not null && ConfirmHolder is { IsRemoved: false })
            MessageBox.Show(ConfirmTemplate, ConfirmHolder, DoneTitle, LastSummary, null, "OK", "");
    }

    /// <summary>What a Send to All did, in the player's words, from each friend's outcome.</summary>
    public static string Summary(IReadOnlyList<(string Name, GiftSendOutcome Outcome)> outcomes)
    {
        var lines = new List<string>();
        var sent = Names(outcomes, GiftSendOutcome.Sent);
        var already = Names(outcomes, GiftSendOutcome.AlreadySent);
        var failed = Names(outcomes, GiftSendOutcome.Failed);
        lines.Add(sent.Count == 0 ? "No try was sent." : "Sent a try to " + Join(sent) + ".");
        if (already.Count > 0)
            lines.Add(Join(already) + (already.Count == 1 ? " already has" : " already have") + " one from you today.");
        if (failed.Count > 0)
            lines.Add(Join(failed) + (failed.Count == 1 ? " was" : " were") + " not reached: the game will send again later.");
        return string.Join("\n", lines);
    }

    private static List<string> Names(IReadOnlyList<(string Name, GiftSendOutcome Outcome)> outcomes, GiftSendOutcome kind) =>
        outcomes.Where(o => o.Outcome == kind).Select(o => o.Name).ToList();

    // "Ann", "Ann and Bo", "Ann, Bo and Cy", "Ann, Bo and 3 more"
    private static string Join(List<string> names) => names.Count switch
    {
        1 => names[0],
        2 => names[0] + " and " + names[1],
        3 => names[0] + ", " + names[1] + " and " + names[2],
        _ => names[0] + ", " + names[1] + " and " + (names.Count - 2).ToString(CultureInfo.InvariantCulture) + " more",
    };
}
