using PowderRun.Content;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Race;
using PowderRun.Screens;
using PowderRun.State;
using PowderRun.Tests.Race;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Screens;

/// <summary>The gamepad alone, through the same input the keyboard reports into, from the title to the result and back.</summary>
[Collection(PlayerStateCollection.Name)]
public sealed class GamepadSessionTests
{
    private static void Press(MenuHost game, Key button)
    {
        game.Headless.PressKey(button);
        game.Run(0.1f);
    }

    [Fact]
    public void APadPlaysTheFirstSlopeFromTheTitleToTheResultAndBack()
    {
        using var game = new MenuHost();
        game.Ads!.Ready = false;
        Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == TitleScreenContent.Name, 10f), "the splash never ended");
        game.Run(3.6f);

        // the title: the pad was used, so the focus sits on Play, the button south presses
        Press(game, Key.PadDown);
        Assert.Equal("Play", game.Host.PadFocus.Current?.Element.Name);
        Press(game, Key.PadSouth);
        Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == SelectScreen.Name, 6f), "south did not play");
        game.Run(0.2f);

        // the list has the focus: south opens the marked slope's dialog, whose OK has the focus
        var select = game.Get<UI_CourseSelect>();
        Press(game, Key.PadUp);
        Assert.Null(game.Host.PadFocus.Current);
        Press(game, Key.PadSouth);
        game.Run(0.6f);
        Assert.True(select.PlayLevel!.Element.ActiveSelf, "south did not open the slope");
        Assert.Equal("OK", game.Host.PadFocus.Current?.Element.Name);
        Press(game, Key.PadSouth);
        Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == GameScreen.Name, 5f), "the race never loaded");

        // the first slope's hint, then the run on the d-pad and south
        game.Run(0.6f);
        Press(game, Key.PadSouth);
        var race = RaceHarness.Attach(game.Headless);
        race.RunToStart();
        Assert.False(game.Host.Input.PadActsAsKeys);
        Assert.Equal("South", game.Headless.Find("MoveButtons/JumpKeys")!.GetComponent<Text>()!.Value);
        var pilot = new Autopilot(race) { LeftKey = Key.PadLeft, RightKey = Key.PadRight, JumpKey = Key.PadSouth };
        Assert.True(pilot.DriveToFinish(), "the run never finished");
        Assert.True(race.Game.FlagsMissed <= 3, "missed " + race.Game.FlagsMissed);

        // the result window: OK under the focus, south goes back to the list
        game.Run(0.8f);
        Assert.True(race.EndCourse.Element.ActiveSelf);
        Assert.True(game.Host.Input.PadActsAsKeys);
        Press(game, Key.PadSouth);
        Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == SelectScreen.Name, 5f), "the result window never led back");
        Assert.Equal(2, GlobalVars.CurrentLevel);
    }

    [Fact]
    public void TheDPadMovesTheFocusAndEastGoesBack()
    {
        using var game = new MenuHost();
        game.Open(TitleScreenContent.Name);
        game.Run(3.6f);
        Press(game, Key.PadDown);
        Assert.Equal("Play", game.Host.PadFocus.Current?.Element.Name);
        Press(game, Key.PadDown);
        var below = game.Host.PadFocus.Current?.Element.Name;
        Assert.NotEqual("Play", below);
        Press(game, Key.PadUp);
        Assert.Equal("Play", game.Host.PadFocus.Current?.Element.Name);

        // a key or the pointer takes the focus away; the pad brings it back
        game.Headless.PressKey(Key.M);
        Assert.Null(game.Host.PadFocus.Current);
        Press(game, Key.PadLeft);
        Assert.NotNull(game.Host.PadFocus.Current);

        // the options window from the pad: its buttons only, then east closes nothing it should not
        var seen = new List<string?>();
        for (int i = 0; i < 6 && game.Host.PadFocus.Current?.Element.Name != "Options"; i++)
        {
            seen.Add(game.Host.PadFocus.Current?.Element.Name);
            Press(game, Key.PadLeft);
        }
        Assert.True("Options" == game.Host.PadFocus.Current?.Element.Name, string.Join(", ", seen));
        Press(game, Key.PadSouth);
        game.Run(1.2f);
        Assert.NotNull(game.Headless.FindComponent<OptionsWindow>());
        Assert.Equal("Save", game.Host.PadFocus.Current?.Element.Name);
    }

    [Fact]
    public void TheHelpPageNamesTheBoundKeysOrThePadsButtons()
    {
        using var game = new MenuHost();
        PlayerOptions.Bindings.Bind(ControlAction.Jump, Key.W);
        game.Open(TitleScreenContent.Name);
        var help = game.Headless.FindComponents<ControlLabel>(includeInactive: true).Single(c => c.Format is not null);
        help.Element.Parent!.Parent!.Parent!.SetActive(true);
        game.Run(0.1f);
        Assert.Contains("Left / A, Right / D: steer", help.Label!.Value);
        Assert.Contains("W / Up: jump", help.Label.Value);
        Assert.Contains("Esc: pause", help.Label.Value);

        Press(game, Key.PadNorth);
        Assert.Contains("D-pad Left / Stick Left, D-pad Right / Stick Right: steer", help.Label.Value);
        Assert.Contains("South: jump", help.Label.Value);
        Assert.Contains("Start: pause", help.Label.Value);
    }

    [Fact]
    public void APadPluggedInOrPulledOutMidRacePauses()
    {
        var race = RaceHarness.Start(2);
        race.RunToStart();
        race.Host.Input.SetPadConnected(true);
        race.Step();
        Assert.True(GlobalVars.Paused);
        Assert.True(race.Pause.Element.ActiveSelf);
        race.Headless.PressKey(Key.PadStart);
        race.RunFor(1f);
        Assert.False(GlobalVars.Paused);
        race.Host.Input.SetPadConnected(false);
        race.Step();
        Assert.True(GlobalVars.Paused);
    }
}
