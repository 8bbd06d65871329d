using System.Globalization;
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;
using ZEMGS;

namespace PowderRun.Toolkit;

/// <summary>
/// The spin-and-slide that opens and closes every dialog. Over half a second the dialog element fades
/// (its opacity group), while its window grows from nothing, turns once and slides in from the left; closing
/// runs it backwards and slides the window out to the right. Both tweens start in one call, so they end in
/// the same frame: the slide's completion first, then the spin's, which carries the caller's callback.
/// </summary>
public sealed class WindowTransition
{
    /// <summary>How long an opening or a closing takes, in game seconds.</summary>
    public const float Duration = 0.5f;

    /// <summary>How far left the window starts and how far right it leaves, in its parent's units.</summary>
    public const float OffscreenX = 1300f;

    public const string OpenKeyPrefix = "BWinFadeIn";
    public const string CloseKeyPrefix = "BWinFadeOut";

    private readonly FloatTween _spin;
    private readonly Vector3Tween _slide;

    private WindowTransition(FloatTween spin, Vector3Tween slide, bool opening)
    {
        _spin = spin;
        _slide = slide;
        IsOpening = opening;
    }

    /// <summary>True for an opening, false for a closing.</summary>
    public bool IsOpening { get; }

    /// <summary>The spin tween's key (the prefix and a random number below 1000).</summary>
    public string Key => (string)_spin.Key!;

    /// <summary>True until both tweens have ended (or been stopped).</summary>
    public bool IsRunning => _spin.State != TweenState.Stopped || _slide.State != TweenState.Stopped;

    /// <summary>
    /// Opens the window. From the moment this returns the dialog is fully transparent, the window has no
    /// size and lies to the left; <paramref name="opened"/> runs when the window stands at its placed position.
    /// </summary>
    public static WindowTransition Open(Element dialog, Element window, Action? opened = null)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        ArgumentNullException.ThrowIfNull(window);
        var group = GroupOf(dialog);
        var placed = window.LocalPosition;
        var spin = TweenFactory.Tween(NewKey(dialog, OpenKeyPrefix), 0f, 1f, Duration, TweenScaleFunctions.Linear,
            t => Spin(group, window, t.CurrentValue),
            _ =>
            {
                SetWorldRotation(window, 0f);
                opened?.Invoke();
            });
        var slide = TweenFactory.Tween(null, placed with { X = -OffscreenX }, placed, Duration, TweenScaleFunctions.Linear,
            t => window.LocalPosition = t.CurrentValue,
            _ => window.LocalPosition = placed);
        return new WindowTransition(spin, slide, opening: true);
    }

    /// <summary>Closes the window; <paramref name="closed"/> runs once it has gone (for a dialog, its ending).</summary>
    public static WindowTransition Close(Element dialog, Element window, Action? closed = null)
    {
        ArgumentNullException.ThrowIfNull(dialog);
        ArgumentNullException.ThrowIfNull(window);
        var group = GroupOf(dialog);
        var leaving = window.LocalPosition;
        var gone = leaving with { X = OffscreenX };
        var spin = TweenFactory.Tween(NewKey(dialog, CloseKeyPrefix), 1f, 0f, Duration, TweenScaleFunctions.Linear,
            t => Spin(group, window, t.CurrentValue),
            _ => closed?.Invoke());
        var slide = TweenFactory.Tween(null, leaving, gone, Duration, TweenScaleFunctions.Linear,
            t => window.LocalPosition = t.CurrentValue,
            _ => window.LocalPosition = gone);
        return new WindowTransition(spin, slide, opening: false);
    }

    /// <summary>Stops both tweens where they are, without their completions.</summary>
    public void Cancel()
    {
        TweenFactory.RemoveTween(_spin, TweenStopBehavior.DoNotModify);
        TweenFactory.RemoveTween(_slide, TweenStopBehavior.DoNotModify);
    }

    private static void Spin(OpacityGroup group, Element window, float v)
    {
        group.Alpha = v;
        window.LocalScale = new Vector3(v, v, v);
        SetWorldRotation(window, 360f * v);
    }

    // The turn is the window's rotation on screen, whatever its parents' rotation.
    private static void SetWorldRotation(Element window, float degrees)
    {
        float above = 0f;
        for (var p = window.Parent; p is not null; p = p.Parent)
            above += p.LocalEulerAngles.Z;
        window.LocalEulerAngles = new Vector3(0f, 0f, degrees - above);
    }

    private static OpacityGroup GroupOf(Element dialog) =>
        dialog.GetComponent<OpacityGroup>() ?? dialog.AddComponent<OpacityGroup>();

    private static string NewKey(Element dialog, string prefix) =>
        prefix + dialog.Host.Services.Random.Range(0, 1000).ToString(CultureInfo.InvariantCulture);
}
