using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Social;

/// <summary>
/// A gifts button with a count poller of its own: pressable, with its marker shown, while the player is
/// logged in and gifts wait; it opens a gift panel that is already on the screen.
/// </summary>
public sealed class OpenGiftsButton : Component
{
    public Element GetGiftScreen = null!;
    public GetGiftsScreen GiftsWindow = null!;
    public Text GiftCountText = null!;
    public Element Collect = null!;
    public Button? Button;

    private int _shown = -1;

    protected override void Awake() => Button ??= Element.GetComponent<Button>();

    protected override void Start()
    {
        if (FacebookData.LoggedIn)
            StartRoutine(GetGiftCount());
    }

    private IEnumerator<Wait?> GetGiftCount()
    {
        var poll = Wait.RealSeconds(GiftController.PollSeconds);
        while (true)
        {
            var request = GameServerCall.Get(Host, GameServerRequests.GiftCount(FacebookData.GameServer, GlobalVars.FacebookID));
            yield return GameServerCall.Done(request);
            GiftController.ReadGiftCount(Host, request);
            yield return poll;
        }
    }

    protected override void Update(in FrameTime time)
    {
        bool waiting = Host.Services.Social.IsLoggedIn && GlobalVars.GiftCount > 0;
        if (Button is not null)
            Button.Interactable = waiting;
        Collect.SetActive(waiting);
        if (_shown != GlobalVars.GiftCount)
        {
            _shown = GlobalVars.GiftCount;
            GiftCountText.Value = _shown.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && Host.Services.Social.IsInitialized)
            Host.Services.Social.ActivateApp();
    }

    public void CLICK_GetGifts()
    {
        GetGiftScreen.SetActive(true);
        GiftsWindow.SetVisible(true, false);
    }
}
