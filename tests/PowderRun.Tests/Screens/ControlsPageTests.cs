/*
 * Exercises the controls page through simulated clicks and key presses on a headless menu or race.
 * OpenControls brings up the title screen, puts the options window on it and clicks through to the
 * page; Change and Shown then find an action's row by its name to start a rebind or read its
 * label. The tests check what the player sees together with what reaches the settings store.
 * Bindings and look switches live in static PlayerOptions, so they outlast a single screen.
 */
using PowderRun.Content;
using PowderRun.Engine.Input;
using PowderRun.Engine.Platform;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.State;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Screens;

/// <summary>The options window's controls page as a player uses it: Change, then the key or pad button.</summary>
[Collection(PlayerStateCollection.Name)]
public sealed class ControlsPageTests
{
    /// <summary>
    /// The caller owns the returned game and disposes it. The store is handed back too, so a test
    /// can read what the page wrote.
    /// </summary>
    private static (MenuHost Game, ControlsPage Page, MemorySettingsStore Settings) OpenControls()
    {
        var settings = new MemorySettingsStore();
        var game = new MenuHost(settings: settings);
        game.Open(TitleScreenContent.Name);
        OptionsWindowContent.Template.Create(game.Host.Screens.CurrentRoot!);
        // Gives the window time to open before the click; a click that does not land fails the
        // assertion below.
        game.Run(1.2f);
        var options = game.Get<OptionsWindow>();
        Assert.True(game.Headless.Click(options.Element.Find("Panel/Controls")!.GetComponent<Button>()!));
        var page = game.Get<ControlsPage>();
        Assert.True(page.Element.ActiveInHierarchy);
        // The page takes the place of the window's first page, so Save must be hidden while it
        // shows.
        Assert.False(options.Element.Find("Panel/Save")!.ActiveSelf);
        return (game, page, settings);
    }

    private static void Change(MenuHost game, ControlsPage page, ControlAction action) =>
        Assert.True(game.Headless.Click(page.Element.Find(action + " Row/Change")!.GetComponent<Button>()!));

    /// <summary>
    /// The label holds the key, then the pad button, as in "Space  /  South".
    /// </summary>
    private static string Shown(ControlsPage page, ControlAction action) =>
        page.Element.Find(action + " Row/Change/Label")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// A press changes only its own half of a binding. Giving Esc to Jump hands Space to Pause,
    /// while South and Start stay put; giving south to Pause hands Start to Jump, while both keys
    /// stay. The first string only names the case in failure messages.
    /// </summary>
    public static TheoryData<string, ControlAction, Key, string, string> Presses => new()
    {
        // what is pressed, for which action, then Jump's and Pause's buttons as shown
        { "a free key", ControlAction.Jump, Key.W, "W  /  South", "Esc  /  Start" },
        { "a digit", ControlAction.Jump, Key.Digit7, "7  /  South", "Esc  /  Start" },
        { "a keypad key", ControlAction.Pause, Key.Kp5, "Space  /  South", "Keypad 5  /  Start" },
        { "a key by its sign", ControlAction.Jump, Key.Semicolon, ";  /  South", "Esc  /  Start" },
        { "a pad button", ControlAction.Jump, Key.PadNorth, "Space  /  North", "Esc  /  Start" },
        { "Esc, which pause had: the two swap", ControlAction.Jump, Key.Escape, "Esc  /  South", "Space  /  Start" },
        { "south, which jump had: the two swap", ControlAction.Pause, Key.PadSouth, "Space  /  Start", "Esc  /  South" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void ChangeThenAPressBindsItSwapsAClashAndKeepsItInTheSettings(string what, ControlAction action, Key press, string jump, string pause)
    {
        var (game, page, settings) = OpenControls();
        using (game)
        {
            Change(game, page, action);
            Assert.Equal(action, page.Waiting);
            // While a press is awaited the pad focus is held, so a pad button can be bound without
            // also working the menu. It must be let go as soon as the wait ends.
            Assert.True(game.Host.PadFocus.Held);
            game.Headless.PressKey(press);
            Assert.Null(page.Waiting);
            Assert.False(game.Host.PadFocus.Held);
            // Esc normally leaves the page, so the case that binds it would show a press being
            // handled twice.
            Assert.True(page.Element.ActiveInHierarchy, what + ": the press also left the page");
            Assert.True(jump == Shown(page, ControlAction.Jump), what + ": " + Shown(page, ControlAction.Jump));
            Assert.Equal(pause, Shown(page, ControlAction.Pause));

            // kept at once, and read back as they are shown
            var read = ControlBindings.Load(settings, new ListLog());
            Assert.Equal(PlayerOptions.Bindings.KeyOf(ControlAction.Jump), read.KeyOf(ControlAction.Jump));
            Assert.Equal(PlayerOptions.Bindings.PadOf(ControlAction.Pause), read.PadOf(ControlAction.Pause));

            Assert.True(game.Headless.Click(page.Element.Find("Reset")!.GetComponent<Button>()!));
            Assert.Equal("Space  /  South", Shown(page, ControlAction.Jump));
            // Reset writes the default binding to the store, key and pad button joined by a comma,
            // so the earlier choice does not return on the next load.
            Assert.Equal("Space,PadSouth", settings.GetString(ControlBindings.StoreKey(ControlAction.Jump)));
        }
    }

    [Fact]
    public void TheKeyboardPicksAnActionWithUpAndDownAndChangesItWithEnter()
    {
        var (game, page, _) = OpenControls();
        using (game)
        {
            // Three steps down and one up must end on Jump, so a broken Up would leave the
            // selection on another row.
            game.Headless.PressKey(Key.Down);
            game.Headless.PressKey(Key.Down);
            game.Headless.PressKey(Key.Down);
            game.Headless.PressKey(Key.Up);
            Assert.Equal(ControlAction.Jump, page.Selected);
            Assert.True(page.Selector!.ActiveSelf);
            // This Enter starts the wait and must not also be taken as the key to bind; the wait
            // is still open for W afterwards.
            game.Headless.PressKey(Key.Enter);
            Assert.Equal(ControlAction.Jump, page.Waiting);
            game.Headless.PressKey(Key.W);
            Assert.Equal("W  /  South", Shown(page, ControlAction.Jump));
        }
    }

    [Fact]
    public void ReservedKeysAreRefusedEastCancelsAndAWaitEndsByItself()
    {
        var (game, page, _) = OpenControls();
        using (game)
        {
            Change(game, page, ControlAction.Jump);
            game.Headless.PressKey(Key.Enter);
            // A refused key does not end the wait: the page explains itself in the hint and goes
            // on listening.
            Assert.Equal(ControlAction.Jump, page.Waiting);
            Assert.Equal("Enter is kept for the menus. Press another.", page.Hint!.Value);
            game.Headless.PressKey(Key.PadEast);
            Assert.Null(page.Waiting);
            Assert.True(page.Element.ActiveInHierarchy, "east cancelled the wait and also left the page");

            Change(game, page, ControlAction.Jump);
            // Slightly longer than the limit, with nothing pressed, so only the timeout can end
            // this wait. The old binding must survive it.
            game.Run(ControlsPage.WaitSeconds + 0.2f);
            Assert.Null(page.Waiting);
            Assert.Equal("Space  /  South", Shown(page, ControlAction.Jump));

            // Esc, not waiting, goes back to the first page
            game.Headless.PressKey(Key.Escape);
            Assert.False(page.Element.ActiveInHierarchy);
            Assert.True(game.Get<OptionsWindow>().Element.Find("Panel/Save")!.ActiveSelf);
        }
    }

    /// <summary>
    /// Closing the window after a look change rebuilds a menu screen, but doing that to a race
    /// would throw away the run in progress. The controller must therefore be the same object
    /// before and after.
    /// </summary>
    [Fact]
    public void ARaceIsNotBuiltAgainForANewLook()
    {
        var race = PowderRun.Tests.Race.RaceHarness.Start(2);
        try
        {
            race.RunToStart();
            race.Game.CLICK_Options();
            // Each step waits for the previous panel to open before the next button is used.
            race.RunFor(0.6f);
            race.Game.CLICK_OpenOptions();
            race.RunFor(1.2f);
            // The controls page is never opened here, so the search has to include inactive
            // elements.
            var page = race.Headless.FindComponent<ControlsPage>(includeInactive: true)!;
            page.LargeText!.IsOn = true;
            var options = race.Headless.FindComponent<OptionsWindow>()!;
            options.CLICK_Save();
            race.RunFor(1.3f);
            Assert.Null(race.Headless.FindComponent<OptionsWindow>());
            Assert.False(race.Game.IsDestroyed);
            Assert.Same(race.Game, race.Headless.FindComponent<PowderRun.Race.GameController>());
        }
        finally
        {
            // The options are static, so large text would carry over into later tests; the finally
            // block puts them back even when an assertion fails.
            PlayerOptions.ResetToDefaults();
        }
    }

    [Fact]
    public void TheLookSwitchesAreSavedAndTheScreenIsBuiltAgainWithThemWhenTheWindowCloses()
    {
        var (game, page, settings) = OpenControls();
        using (game)
        {
            // Kept so that the title can be compared by identity later: a new object proves that
            // the screen was rebuilt, not just restyled.
            var titleBefore = game.Headless.FindComponents<Text>(includeInactive: true).First(t => t.Value == "PowderRun");
            Assert.Equal(Fonts.Title, titleBefore.FontSize);
            page.HighContrast!.IsOn = true;
            page.LargeText!.IsOn = true;
            // The switches are stored as soon as they are flipped, before Save is clicked. Only
            // the rebuild waits for the window to close.
            Assert.Equal("1", settings.GetString(PlayerOptions.HighContrastKey));
            Assert.Equal("1", settings.GetString(PlayerOptions.LargeTextKey));

            // Save sits on the first page and is hidden while the controls page is open, so Esc
            // has to go back first.
            game.Headless.PressKey(Key.Escape);
            Assert.True(game.Headless.Click(game.Get<OptionsWindow>().Element.Find("Panel/Save")!.GetComponent<Button>()!));
            game.Run(1.3f);
            Assert.Null(game.Headless.FindComponent<OptionsWindow>());
            var title = game.Headless.FindComponents<Text>(includeInactive: true).First(t => t.Value == "PowderRun");
            Assert.NotSame(titleBefore, title);
            // One rebuild must apply both switches: large text multiplies the font size and high
            // contrast turns the title black.
            Assert.Equal(Fonts.Title * PlayerOptions.LargeTextScale, title.FontSize);
            Assert.Equal(PowderRun.Engine.Rgba.FromHex("#000000"), title.Color);
        }
        PlayerOptions.ResetToDefaults();
    }
}
