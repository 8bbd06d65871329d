using PowderRun.Engine;
using PowderRun.Engine.UI;

namespace PowderRun.Social;

/// <summary>
/// The send button: pressable for a logged-in player with friends. The allowance is one try per friend per
/// 20 hours, so the window, not the button, tells which friends may have one now.
/// </summary>
public sealed class SendGiftsButton : Component
{
    public const string ReadyText = "Send Gifts";

    public Element SendGiftsScreen = null!;
    public GetGiftsScreen SendGiftsWindow = null!;
    public Text TimerText = null!;
    public Button? Button;

    protected override void Awake() => Button ??= Element.GetComponent<Button>();

    protected override void Start() => TimerText.Value = ReadyText;

    protected override void Update(in FrameTime time)
    {
        if (Button is not null)
            Button.Interactable = Host.Services.Social.IsLoggedIn && FacebookData.Friends.Count > 0;
    }

    public void CLICK_Send()
    {
        SendGiftsScreen.SetActive(true);
        SendGiftsWindow.SetVisible(true, false);
    }
}
