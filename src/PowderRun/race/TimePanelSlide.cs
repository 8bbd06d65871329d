using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using ZEMGS;

namespace PowderRun.Race;

/// <summary>The entry of a time panel: the top bar fades in, then the bottom bar slides down from behind it.</summary>
internal static class TimePanelSlide
{
    public const float Seconds = 0.5f;

    public static void FadeMiddleIn(Element topBar, OpacityGroup topBarOpacity, Element bottomBar)
    {
        bottomBar.SetActive(false);
        topBarOpacity.Alpha = 0;
        TweenFactory.Tween(null, 0f, 1f, Seconds, TweenScaleFunctions.Linear,
            t => topBarOpacity.Alpha = t.CurrentValue, _ => BottomBarDown(topBar, bottomBar));
    }

    public static void BottomBarDown(Element topBar, Element bottomBar) =>
        SlideOut(bottomBar, topBar, null, Seconds, null);

    /// <summary>
    /// The bar comes out from behind <paramref name="behind"/> to where the content placed it, then
    /// <paramref name="then"/> runs.
    /// </summary>
    public static void SlideOut(Element bar, Element behind, object? key, float seconds, Action? then)
    {
        var home = bar.LocalPosition;
        float from = behind.LocalPosition.Y;
        bar.LocalPosition = new Vector3(home.X, from, home.Z);
        bar.SetActive(true);
        TweenFactory.Tween(key, from, home.Y, seconds, TweenScaleFunctions.Linear,
            t =>
            {
                var p = bar.LocalPosition;
                bar.LocalPosition = new Vector3(p.X, t.CurrentValue, p.Z);
            },
            then is null ? null : _ => then());
    }
}
