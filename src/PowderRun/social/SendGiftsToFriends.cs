using System.Globalization;
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Social;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Social;

/// <summary>
/// The send window: each time it is shown, one row per friend, and a button that sends every friend a gift at once, allowed once
/// every 20 hours. Sending asks the network to notify the friends first, and goes ahead when the player confirms.
/// </summary>
public sealed class SendGiftsToFriends : Component
{
    public static readonly TimeSpan Cooldown = new(20, 0, 0);
    public const string NotificationTitle = "Gift Received";
    public const string NotificationText = " sent you a gift in Floe Glider.";

    public Element Panel = null!;
    public Template GiftTemplate = null!;
    public Element OpenAllButton = null!;
    /// <summary>The message box that asks the player to confirm the notification, and where it opens.</summary>
    public Template? ConfirmTemplate;
    public Element? ConfirmHolder;

    /// <summary>The last created window's list and send-to-all button, used by the static operations.</summary>
    public static Element? sPanel;
    public static Element? sOpenAllButton;
    private static SendGiftsToFriends? s_window;

    // each showing lists the friends afresh, so a window opened again a day later is whole again
    protected override void OnEnable()
    {
        sPanel = Panel;
        sOpenAllButton = OpenAllButton;
        s_window = this;
        if (!Host.Services.Social.IsLoggedIn)
        {
            Element.SetActive(false);
            return;
        }
        foreach (var old in Panel.Children.ToList())
            old.Remove();
        OpenAllButton.SetActive(true);
        foreach (var id in FriendList.Ids())
        {
            var row = GiftTemplate.Create(Panel);
            row.LocalScale = Vector3.One;
            row.LocalEulerAngles = Vector3.Zero;
            row.GetComponent<FriendGiftSend>()?.SetUp(id);
        }
    }

    public void CLICK_OpenAll() => SendToAll();

    /// <summary>Hides the send-to-all button, sends every row, and moves the next sending on by the cooldown.</summary>
    public static void SendToAll()
    {
        sOpenAllButton?.SetActive(false);
        if (sPanel is not null)
        {
            foreach (var row in sPanel.Children.ToList())
                row.GetComponent<FriendGiftSend>()?.Send();
        }
        FacebookData.NextGiftingTimeStamp = GlobalVars.LocalNow() + Cooldown;
        FacebookData.Save();
    }

    /// <summary>The send-to-all button: asks the network to tell every friend of the gift, then sends on confirmation.</summary>
    public void CLICK_SendNotifications() => SendNotifications();

    public static void SendNotifications()
    {
        var host = GameHost.Current;
        string message = GlobalVars.FacebookName + NotificationText;
        var friends = FriendList.Ids();
        string question = string.Format(CultureInfo.InvariantCulture,
            friends.Count == 1 ? "Send a gift of one try to your friend?" : "Send a gift of one try to each of your {0} friends?",
            friends.Count);
        var window = s_window is { IsDestroyed: false } ? s_window : null;
        var result = AppRequestDialog.Ask(host, window?.ConfirmTemplate, window?.ConfirmHolder, question,
            message, friends, NotificationTitle, "");
        SocialCallWatch.Then(host, result, AppRequestCallback);
    }

    private static void AppRequestCallback(SocialResult result)
    {
        DLog.Log("AppRequestCallback");
        if (result.Error != "")
        {
            GameHost.Current.Services.Log.Error(result.Error);
            return;
        }
        DLog.Detail(result.RawText);
        if (result.ResultDictionary.ContainsKey("cancelled"))
        {
            DLog.Log("Request cancelled");
            return;
        }
        DLog.Log("Request sent");
        SendToAll();
    }
}
