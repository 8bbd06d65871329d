/*
 * Each test gets a paused race from PausedRace, presses keys and then reads the focused button's
 * name, the pause flag or the screen. Key presses are followed by some running time wherever a
 * window has to open or close before the next check. Theory rows repeat a test with keyboard and
 * pad keys, or with arrows and Tab.
 */
using PowderRun.Engine.Input;
using PowderRun.Screens;
using PowderRun.State;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Race;

/// <summary>The pause window driven by the keyboard or the pad alone, as a player without a mouse would.</summary>
[Collection(PlayerStateCollection.Name)]
public sealed class PauseWindowTests
{
    /// <summary>
    /// Returns only once the pause flag is set and the window is showing, so callers can press keys
    /// at once. The optional bind action runs before the pause key is pressed, so that key may be
    /// one it has just bound.
    /// </summary>
    private static RaceHarness PausedRace(Key pauseKey, Action? bind = null)
    {
        var race = RaceHarness.Start(4);
        bind?.Invoke();
        race.RunToStart();
        race.RunFor(0.5f);
        race.Headless.PressKey(pauseKey);
        race.RunFor(0.6f);
        Assert.True(GlobalVars.Paused);
        Assert.True(race.Pause.Element.ActiveSelf);
        return race;
    }

    /// <summary>
    /// Null when nothing has the focus, which makes a comparison with a button name fail plainly.
    /// </summary>
    private static string? Focused(RaceHarness race) => race.Host.PadFocus.Current?.Element.Name;

    [Theory]
    [InlineData(Key.Down, Key.Up)]
    [InlineData(Key.Tab, Key.Tab)]
    public void TheKeyboardWalksTheButtonsAndWrapsRound(Key next, Key back)
    {
        var race = PausedRace(Key.Escape);
        Assert.Equal("ResumeButton", Focused(race));
        race.Headless.PressKey(next);
        Assert.Equal("OptionsButton", Focused(race));
        race.Headless.PressKey(next);
        Assert.Equal("QuitButton", Focused(race));
        race.Headless.PressKey(next);
        Assert.Equal("ResumeButton", Focused(race));

        // Tab serves both directions, so going back needs Shift held during the press; Up needs no
        // modifier.
        if (back == Key.Tab)
            race.Hold(Key.LeftShift);
        race.Headless.PressKey(back);
        race.Release(Key.LeftShift);
        Assert.Equal("QuitButton", Focused(race));
    }

    [Theory]
    [InlineData(Key.Escape, Key.Down, Key.Enter)]
    [InlineData(Key.PadStart, Key.PadDown, Key.PadSouth)]
    public void OptionsFromTheFocusKeepTheRacePaused(Key pause, Key down, Key pick)
    {
        var race = PausedRace(pause);
        race.Headless.PressKey(down);
        Assert.Equal("OptionsButton", Focused(race));
        race.Headless.PressKey(pick);
        race.RunFor(1f);

        Assert.NotNull(race.Headless.FindComponent<OptionsWindow>());
        Assert.True(GlobalVars.Paused, "choosing Options resumed the race");
        Assert.True(race.Pause.Element.ActiveSelf);
        // the race stands still behind the options window
        int row = race.Game.MapCheckIndex;
        // The next row to be reached must be the same after two seconds of frames, or the race
        // went on behind the window.
        race.RunFor(2f);
        Assert.Equal(row, race.Game.MapCheckIndex);
    }

    [Theory]
    [InlineData(Key.Escape, Key.Enter)]
    [InlineData(Key.PadStart, Key.PadSouth)]
    public void PickingTheFocusedButtonDoesWhatItSays(Key pause, Key pick)
    {
        var race = PausedRace(pause);
        race.Headless.PressKey(pick);
        race.RunFor(0.7f);
        Assert.False(GlobalVars.Paused, "the focused Resume did not resume");
        Assert.True(race.Game.PauseButton.ActiveSelf);

        // The second pause must begin on Resume again, so two steps down reach Quit.
        race.Headless.PressKey(pause);
        race.RunFor(0.6f);
        Assert.Equal("ResumeButton", Focused(race));
        var down = pause == Key.Escape ? Key.Down : Key.PadDown;
        race.Headless.PressKey(down);
        race.Headless.PressKey(down);
        Assert.Equal("QuitButton", Focused(race));
        race.Headless.PressKey(pick);
        Assert.True(race.RunUntil(() => race.ScreenName == "Select", 1f), "the focused Quit did not leave");
    }

    /// <summary>
    /// Tab normally walks the focus, as the first test shows, so binding it to pause gives the key
    /// two meanings. Pressing Down first proves that the focus is active, and Tab must then resume
    /// rather than move on to Quit.
    /// </summary>
    [Fact]
    public void AKeyBoundToPauseResumesEvenWhereTheFocusWouldWalk()
    {
        try
        {
            var race = PausedRace(Key.Tab, () => PlayerOptions.Bindings.Bind(ControlAction.Pause, Key.Tab));
            race.Headless.PressKey(Key.Down);
            Assert.Equal("OptionsButton", Focused(race));
            race.Headless.PressKey(Key.Tab);
            race.RunFor(0.7f);
            Assert.False(GlobalVars.Paused, "the pause key walked the focus instead of resuming");
        }
        finally
        {
            // The bindings are static, so they are reset even when an assertion throws; otherwise
            // Tab would still pause in later tests.
            PlayerOptions.Bindings.ResetToDefaults();
        }
    }
}
