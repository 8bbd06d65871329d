/*
 * Fills a two-bar panel with the time stored for the slope in play and starts its entry animation,
 * or hides the panel when the stored code is 0.
 */
using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Race;

/// <summary>The player's best time on the slope; hidden while the slope has none.</summary>
public sealed class UI_BestTime : Component
{
    public const string DisplayTime = "{0}:{1:00}";

    public Element TopBar = null!;
    public OpacityGroup TopBarOpacity = null!;
    public Element BottomBar = null!;
    public Text TimeText = null!;

    public void Display()
    {
        int code = GlobalVars.Times[GlobalVars.PlayLevel];
        if (code == 0)
        {
            Element.SetActive(false);
            return;
        }
        Element.SetActive(true);
        // The code holds minutes * 100 + seconds, so 125 shows as 1:25 and 205 as 2:05.
        TimeText.Value = string.Format(CultureInfo.InvariantCulture, DisplayTime, code / 100, code % 100);
        FadeMiddleIn();
    }

    public void FadeMiddleIn() => TimePanelSlide.FadeMiddleIn(TopBar, TopBarOpacity, BottomBar);

    public void BottomBarDown() => TimePanelSlide.BottomBarDown(TopBar, BottomBar);
}
