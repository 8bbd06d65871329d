/*
 * Animates a race window with two tweens of equal length that run side by side: one drives
 * opacity, scale and turn through Spin, the other slides the panel. Both methods only start the
 * tweens; the rest happens in their callbacks.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using ZEMGS;

namespace PowderRun.Screens;

/// <summary>The race windows' spin-and-slide: the panel spins in from the left and out to the right.</summary>
internal static class WindowTransition
{
    public const float Seconds = 0.5f;
    public const float Offscreen = 1300f;

    public static void Open(Element layer, Element window, string? key)
    {
        var opacity = layer.GetComponent<OpacityGroup>();
        // The current position is taken as the resting place, so the panel must already be there
        // when opening starts; with home x at 0 it slides from -1300 to 0.
        var home = window.LocalPosition;
        TweenFactory.Tween(key, 0f, 1f, Seconds, TweenScaleFunctions.Linear,
            t => Spin(opacity, window, t.CurrentValue),
            _ => window.LocalEulerAngles = Vector3.Zero);
        TweenFactory.Tween(null, new Vector3(-Offscreen, home.Y, home.Z), home, Seconds, TweenScaleFunctions.Linear,
            t => window.LocalPosition = t.CurrentValue,
            _ => window.LocalPosition = home);
    }

    public static void Close(Element layer, Element window, string? key, Action closed, bool returnHome)
    {
        var opacity = layer.GetComponent<OpacityGroup>();
        var from = window.LocalPosition;
        var to = new Vector3(Offscreen, from.Y, from.Z);
        // The spin's end runs closed, while the slide's own end handler sets the final position,
        // so closed should not rely on that position.
        TweenFactory.Tween(key, 1f, 0f, Seconds, TweenScaleFunctions.Linear,
            t => Spin(opacity, window, t.CurrentValue),
            _ => closed());
        TweenFactory.Tween(null, from, to, Seconds, TweenScaleFunctions.Linear,
            t => window.LocalPosition = t.CurrentValue,
            _ => window.LocalPosition = returnHome ? from : to);
    }

    private static void Spin(OpacityGroup? opacity, Element window, float v)
    {
        if (opacity is not null)
            opacity.Alpha = v;
        window.LocalScale = new Vector3(v, v, v);
        // Half way, v = 0.5 gives half size and 180 degrees.
        window.LocalEulerAngles = new Vector3(0, 0, 360f * v);
    }
}
