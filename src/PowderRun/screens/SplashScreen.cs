/*
 * Runs three tweens in a chain, each started by the completion callback of the one before, and
 * then loads the screen named in ZEMRedavaSplash. Timing rests on the tweens alone, so the chain
 * still reaches the next screen when no logo panel is set.
 */
using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Screens;

/// <summary>The plain splash: one logo panel fades in over 1 s, holds 7 s and fades out over 1 s, then "Title Screen".</summary>
public sealed class SplashScreen : Component
{
    public OpacityGroup? ZEMSplash;

    protected override void Start()
    {
        if (ZEMSplash is not null)
            ZEMSplash.Alpha = 0f;
        FadeInZEM();
        GlobalVars.Load();
    }

    private void FadeInZEM() =>
        TweenFactory.Tween(TweenKeys.SplashFadeIn, 0f, 1f, 1f, TweenScaleFunctions.QuadraticEaseOut, t => SetAlpha(t.CurrentValue), _ => Wait());

    /// <summary>
    /// Serves as a timer: the tween's value goes unread and its completion starts the fade out.
    /// </summary>
    private void Wait() =>
        TweenFactory.Tween(TweenKeys.SplashWait, 0f, 1f, 7f, TweenScaleFunctions.QuadraticEaseOut, null, _ => FadeOutZEM());

    private void FadeOutZEM() =>
        TweenFactory.Tween(TweenKeys.SplashFadeOut, 1f, 0f, 1f, TweenScaleFunctions.QuadraticEaseOut, t => SetAlpha(t.CurrentValue),
            _ => Host.Screens.Load(ZEMRedavaSplash.NextScreen));

    private void SetAlpha(float v)
    {
        if (ZEMSplash is not null)
            ZEMSplash.Alpha = v;
    }
}
