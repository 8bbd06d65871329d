using System.Globalization;
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Race;

/// <summary>The race's three bars: slope (or player) name, gates still ahead, and the clock.</summary>
public sealed class UI_SkierStats : Component
{
    public const string DisplayTime = "{0}:{1:00}";
    public const float SlideSeconds = 0.5f;

    public Element BarTop = null!;
    public Element BarMiddle = null!;
    public Element BarBottom = null!;
    public OpacityGroup BarMiddleOpacity = null!;
    public Text FlagsLeft = null!;
    public Text TimeDisplay = null!;
    public Text NameDisplay = null!;

    /// <summary>The race whose gates and clock the bars show.</summary>
    public GameController Game = null!;

    /// <summary>
    /// Starting at -1 makes the first Update see a difference for a count of 0 or more, which
    /// replaces the XX placeholder.
    /// </summary>
    public int LastFlags = -1;
    public int LastSeconds = -1;

    protected override void Start()
    {
        NameDisplay.Value = GlobalVars.UsingFacebook()
            ? GlobalVars.FacebookName
            : "Slope #" + GlobalVars.PlayLevel.ToString(CultureInfo.InvariantCulture);
        FlagsLeft.Value = "XX";
        // the clock still holds the last race's time until this one's countdown resets it: a new race shows 0:00
        TimeDisplay.Value = RaceTexts.Clock(0, 0);
        LastSeconds = Game.Simulation.TimeSeconds;
        BottomBarDown();
    }

    protected override void Update(in FrameTime time)
    {
        // Texts change only when their values do, so a steady frame formats nothing.
        var race = Game.Simulation;
        if (race.FlagsLeft != LastFlags)
        {
            LastFlags = race.FlagsLeft;
            FlagsLeft.Value = RaceTexts.Number(LastFlags);
        }
        if (race.TimeSeconds != LastSeconds)
        {
            LastSeconds = race.TimeSeconds;
            TimeDisplay.Value = RaceTexts.Clock(race.TimeMinutes, race.TimeSeconds);
        }
    }

    /// <summary>
    /// The slide takes the bar's current position as its destination, so call this while the bar
    /// rests in its place, not halfway through a slide.
    /// </summary>
    public void BottomBarDown() => SlideOut(BarBottom, "BottomBarDown", TopBarUp);

    public void TopBarUp() => SlideOut(BarTop, "TopBarUp", null);

    public void FadeMiddleIn()
    {
        BarBottom.SetActive(false);
        BarTop.SetActive(false);
        BarMiddleOpacity.Alpha = 0;
        TweenFactory.Tween("FadeMiddleIn", 0f, 1f, SlideSeconds, TweenScaleFunctions.Linear,
            t => BarMiddleOpacity.Alpha = t.CurrentValue, _ => BottomBarDown());
    }

    /// <summary>The bar comes out from behind the middle bar to where the content placed it.</summary>
    private void SlideOut(Element bar, string key, Action? then) =>
        TimePanelSlide.SlideOut(bar, BarMiddle, key, SlideSeconds, then);
}
