namespace PowderRun.Screens;

/// <summary>
/// The names the screens give their tweens. A tween started under a name already running stops the
/// running one where it is, so two animations share a name only where the later one is meant to take
/// over from the earlier. The windows' spins (message boxes, the play dialog) are named by
/// <see cref="Toolkit.WindowTransition"/>.
/// </summary>
public static class TweenKeys
{
    // Shared on purpose. The title's whole-screen fade in and, after it has ended, its buttons' fade in;
    // the options window's fades carry the same two names, so opening it over the title while the buttons
    // fade in stops their fade where it is, and closing it stops a title's fade out.
    public const string FadeScreenIn = "FadeScreenIn";
    public const string FadeScreenOut = "FadeScreenOut";

    public const string FadeLogoIn = "FadeLogoIn";
    public const string ZoomLogoIn = "ZoomLogoIn";
    public const string ZoomTitleIn = "ZoomTitleIn";
    public const string FadeButtonsOut = "FadeButtonsOut";
    public const string ZoomTitleOut = "ZoomTitleOut";
    public const string FadeTitleOut = "FadeTitleOut";
    public const string ZoomLogoOut = "ZoomLogoOut";
    public const string FadeLogoOut = "FadeLogoOut";

    public const string SplashFadeIn = "ZEMFadeIn";
    public const string SplashWait = "ZEMWait";
    public const string SplashFadeOut = "ZEMFadeOut";
}
