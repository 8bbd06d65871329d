using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Social;

/// <summary>
/// The send button: pressable once the 20-hour wait since the last sending has passed (for a logged-in
/// player with friends), counting that wait down on its label until then.
/// </summary>
public sealed class SendGiftsButton : Component
{
    public const string ReadyText = "Send Gifts";
    public const string DisplayTimeLeft = "{0}:{1:00}:{2:00}";

    public Element SendGiftsScreen = null!;
    public GetGiftsScreen SendGiftsWindow = null!;
    public Text TimerText = null!;
    public Button? Button;

    private long _shownSecond = long.MinValue;

    protected override void Awake() => Button ??= Element.GetComponent<Button>();

    protected override void Update(in FrameTime time)
    {
        var now = GlobalVars.LocalNow();
        var next = FacebookData.NextGiftingTimeStamp;
        if (Button is not null)
            Button.Interactable = Host.Services.Social.IsLoggedIn && FacebookData.Friends.Count > 0 && next < now;
        // the label changes once a second; the text is rebuilt only then
        long second = now < next ? (long)(next - now).TotalSeconds : -1;
        if (second == _shownSecond)
            return;
        _shownSecond = second;
        TimerText.Value = second < 0 ? ReadyText : TimeLeft(next - now);
    }

    /// <summary>A wait as hours (not limited to a day), minutes and seconds: 19:59:58, 0:05:00.</summary>
    public static string TimeLeft(TimeSpan left) =>
        string.Format(CultureInfo.InvariantCulture, DisplayTimeLeft, (int)left.TotalHours, left.Minutes, left.Seconds);

    public void CLICK_Send()
    {
        SendGiftsScreen.SetActive(true);
        SendGiftsWindow.SetVisible(true, false);
    }
}
