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

    public static void BottomBarDown(Element topBar, Element bottomBar)
    {
        var home = bottomBar.LocalPosition;
        float from = topBar.LocalPosition.Y;
        bottomBar.LocalPosition = new Vector3(home.X, from, home.Z);
        bottomBar.SetActive(true);
        TweenFactory.Tween(null, from, home.Y, Seconds, TweenScaleFunctions.Linear,
            t =>
            {
                var p = bottomBar.LocalPosition;
                bottomBar.LocalPosition = new Vector3(p.X, t.CurrentValue, p.Z);
            }, null);
    }
}
