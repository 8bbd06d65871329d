using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Social;

/// <summary>
/// The count badge of a gifts button: shown with the number of waiting gifts, and the button pressable,
/// while there are any. A player who has not connected can still press it, to learn where gifts come from.
/// </summary>
public sealed class UI_GiftButton : Component
{
    public Element GiftCounter = null!;
    public Text GiftCount = null!;
    public int LastGifts;
    public Button? Button;

    protected override void Awake()
    {
        Button ??= Element.GetComponent<Button>();
        GiftCount.Value = "0";
        GiftCounter.SetActive(false);
        SetClickable(GlobalVars.GiftCount != 0);
    }

    protected override void Update(in FrameTime time)
    {
        if (GlobalVars.GiftCount != LastGifts)
        {
            LastGifts = GlobalVars.GiftCount;
            GiftCount.Value = LastGifts != 0 ? LastGifts.ToString(CultureInfo.InvariantCulture) : "0";
            GiftCounter.SetActive(LastGifts != 0);
        }
        SetClickable(LastGifts != 0);
    }

    private void SetClickable(bool clickable)
    {
        if (Button is not null)
            Button.Interactable = clickable || !GlobalVars.UsingFacebook();
    }
}
