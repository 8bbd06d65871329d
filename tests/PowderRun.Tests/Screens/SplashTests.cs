/*
 * Checks the splashes' animations by stepping a headless game to chosen moments and reading scales
 * and opacities. StartShieldSplash runs the one frame that brings up the default first screen;
 * tests of the panel splash register it and make it the first screen before any frame runs. Both
 * splashes end by loading the title, after their full timeline or, for the shield splash, on an
 * early press. Comparisons in mid-animation allow about one frame of movement, since the sampled
 * moment can be a frame off.
 */
using PowderRun.Content;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.State;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Screens;

/// <summary>The two splashes' timelines, measured in frames of 1/40 s from the frame the splash starts.</summary>
[Collection(PlayerStateCollection.Name)]
public class SplashTests
{
    /// <summary>
    /// The times used here are whole numbers of these frames, for example 0.5 s is 20 and 7.75 s is
    /// 310, so no rounding is added to the measuring error.
    /// </summary>
    private const float Dt = 1f / 40f;

    // one frame of the fastest tween here (19 scale units in 0.5 s) is the measuring error
    private const float ScaleTolerance = 19f / 0.5f * Dt + 0.01f;
    /// <summary>
    /// One frame of a quarter-second fade changes the opacity by 0.025 / 0.25 = 0.1; with the
    /// margin the tolerance is 0.11.
    /// </summary>
    private const float AlphaTolerance = Dt / 0.25f + 0.01f;

    private static (MenuHost Game, ZEMRedavaSplash Splash) StartShieldSplash()
    {
        var game = new MenuHost();
        game.Headless.Step(Dt);
        return (game, game.Get<ZEMRedavaSplash>());
    }

    /// <summary>
    /// Runs on by the given seconds from now rather than to a point on the timeline, so successive
    /// calls add up.
    /// </summary>
    private static void RunTo(MenuHost game, float seconds) => game.Headless.RunFor(seconds, Dt);

    /// <summary>
    /// Needs an element that carries an OpacityGroup; on one without it the test fails with a null
    /// reference.
    /// </summary>
    private static float Alpha(Element? e) => e!.GetComponent<OpacityGroup>()!.Alpha;

    [Fact]
    public void AtHalfASecondTheZIsOpaqueAndHalfwayDownWhileTheEJustAppears()
    {
        var (game, splash) = StartShieldSplash();
        using var _ = game;

        RunTo(game, 0.5f);

        Assert.Equal(1f, Alpha(splash.LetterZ), AlphaTolerance);
        // The letters shrink from scale 20 to 1, and 10.5 is the midpoint. The E, still at 20 with
        // no opacity, is at its very start, and the M is not active yet.
        Assert.Equal(10.5f, splash.LetterZ!.LocalScale.X, ScaleTolerance);
        Assert.True(splash.LetterE!.ActiveSelf);
        Assert.Equal(20f, splash.LetterE.LocalScale.X, ScaleTolerance);
        Assert.Equal(0f, Alpha(splash.LetterE), AlphaTolerance);
        Assert.False(splash.LetterM!.ActiveSelf);
    }

    [Fact]
    public void TheTrademarkFadesInThenOutAroundSixPointSevenFiveSeconds()
    {
        var (game, splash) = StartShieldSplash();
        using var _ = game;

        // Counted from the start, the four samples lie at 2.4, 3.4, 6.6 and 7.1 seconds: fading
        // in, fully shown, fading out and gone.
        RunTo(game, 2.4f);
        Assert.Equal(0.6f, Alpha(splash.Trademark), AlphaTolerance);
        RunTo(game, 1.0f);
        Assert.Equal(1f, Alpha(splash.Trademark), 1e-4f);
        RunTo(game, 3.2f);
        Assert.Equal(0.6f, Alpha(splash.Trademark), AlphaTolerance);
        RunTo(game, 0.5f);
        Assert.Equal(0f, Alpha(splash.Trademark), 1e-4f);
    }

    [Fact]
    public void TheFullShieldZoomsOutAndThenTheTitleLoadsWithTheLoadingIndicator()
    {
        var (game, splash) = StartShieldSplash();
        using var _ = game;

        Assert.False(splash.Loading!.ActiveSelf);
        RunTo(game, 7.75f);
        Assert.Equal(10.5f, splash.FullShield!.LocalScale.X, ScaleTolerance);
        Assert.Equal(1f, Alpha(splash.FullShield), AlphaTolerance);
        Assert.False(splash.Loading.ActiveSelf);
        Assert.Null(splash.TitleLoad);

        // At 8.25 seconds the zoom is over: the title's load has begun, and only now may the
        // loading indicator appear.
        RunTo(game, 0.5f);
        Assert.NotNull(splash.TitleLoad);
        Assert.True(splash.Loading.ActiveSelf);
        Assert.False(splash.Sparkles!.Element.ActiveSelf);

        Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == TitleScreenContent.Name, 2f));
    }

    [Fact]
    public void TheSavedGameIsLoadedWhenTheSplashStarts()
    {
        using var game = new MenuHost();
        GlobalVars.Lives = 4;
        GlobalVars.CurrentLevel = 9;
        // Saves 4 and 9, then puts 1 and 1 in memory, so the values checked below can only come
        // from the load in the first frame.
        MenuHost.SaveState();
        GlobalVars.Lives = 1;
        GlobalVars.CurrentLevel = 1;

        game.Headless.Step(Dt);

        Assert.Equal(4, GlobalVars.Lives);
        Assert.Equal(9, GlobalVars.CurrentLevel);
    }

    /// <summary>
    /// The ease-out is 1 - (1 - t)², with one second for each fade. Half a second in gives 1 - 0.25
    /// = 0.75; half a second into the fade-out, which begins at 8, leaves 1 - 0.75 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.75f)]
    [InlineData(4f, 1f)]
    [InlineData(8.5f, 0.25f)]
    public void ThePanelSplashFadesWithAQuadraticEaseOut(float at, float alpha)
    {
        using var game = new MenuHost(register: host => host.Screens.Register("Panel Splash", SplashContent.BuildPanelSplash));
        // Has to come before the first step, which brings up whichever screen is first at that
        // time.
        game.Host.Screens.SetFirst("Panel Splash");
        game.Headless.Step(Dt);
        var panel = game.Get<SplashScreen>().ZEMSplash!;

        RunTo(game, at);

        Assert.Equal(alpha, panel.Alpha, 0.03f);
    }

    [Fact]
    public void ThePanelSplashLoadsTheTitleAfterNineSeconds()
    {
        using var game = new MenuHost(register: host => host.Screens.Register("Panel Splash", SplashContent.BuildPanelSplash));
        game.Host.Screens.SetFirst("Panel Splash");
        game.Headless.Step(Dt);

        // Samples at 8.9 and 9.1 seconds enclose the switch, so it may be neither early nor late
        // by more than a tenth of a second.
        RunTo(game, 8.9f);
        Assert.Equal("Panel Splash", game.Host.Screens.CurrentName);
        RunTo(game, 0.2f);
        Assert.Equal(TitleScreenContent.Name, game.Host.Screens.CurrentName);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Skip { Key, PadButton, Click }

    [Theory]
    [InlineData(Skip.Key)]
    [InlineData(Skip.PadButton)]
    [InlineData(Skip.Click)]
    public void AfterItsFirstSecondAPressSkipsTheSplash(Skip how)
    {
        var (game, splash) = StartShieldSplash();
        using var _ = game;

        // Does the press in the way under test, handing on this class's frame length so that the
        // timing stays in 1/40 s steps.
        void Press()
        {
            switch (how)
            {
                case Skip.Key: game.Headless.PressKey(Key.Space, Dt); break;
                case Skip.PadButton: game.Headless.PressKey(Key.PadSouth, Dt); break;
                default: game.Headless.Tap(new System.Numerics.Vector2(0, 0), Dt); break;
            }
        }

        // in the first second a press is taken for a stray one
        RunTo(game, 0.5f);
        Press();
        RunTo(game, 0.3f);
        Assert.Null(splash.TitleLoad);

        // Brings the splash past its first second. Left alone it would not start loading the title
        // until after 7.75 seconds, so a load found now is due to the press.
        RunTo(game, 0.3f);
        Press();
        Assert.NotNull(splash.TitleLoad);
        Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == TitleScreenContent.Name, 2f));
    }
}
