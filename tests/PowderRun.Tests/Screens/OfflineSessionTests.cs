/*
 * Plays the game through its real screens with a settings file on disk, then starts it again to
 * see what was kept. Launch builds a host over that file and ToSelectFromLaunch takes it through
 * splash and title to the course list. Between two launches the static player state is reset, so
 * progress seen in the second one can only have come from the file. The hosts of one test share
 * the file, and each must be disposed before the next is made, because disposal resets the same
 * static state.
 */
using PowderRun.Content;
using PowderRun.Engine.Input;
using PowderRun.Engine.Platform;
using PowderRun.Engine.UI;
using PowderRun.Race;
using PowderRun.Screens;
using PowderRun.State;
using PowderRun.Tests.Race;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Screens;

/// <summary>
/// A whole offline session as a player has it: launch, splash, title, Play, slope 1, the race, back on the
/// list with slope 2 open, and the progress on disk read again by a fresh start.
/// </summary>
[Collection(PlayerStateCollection.Name)]
public sealed class OfflineSessionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each test gets its own folder, while the
    /// launches within a test share it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "powderrun-session-" + Guid.NewGuid().ToString("N"));

    private string SettingsFile => Path.Combine(_folder, "settings.json");

    public OfflineSessionTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left in the temp directory
        // rather than failing a test that has passed.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// FakeAds starts out ready, so readiness is set here before the first frame; by default no ad
    /// is on offer and Play leads straight to the list. Ads is not null because no other ad service
    /// is passed in.
    /// </summary>
    private MenuHost Launch(bool adReady = false)
    {
        var game = new MenuHost(settings: new FileSettingsStore(SettingsFile, new MemoryLog()));
        game.Ads!.Ready = adReady;
        return game;
    }

    /// <summary>
    /// Click reports whether the button took the press, so a covered or missing target fails here
    /// with its name instead of as a later timeout.
    /// </summary>
    private static void ClickThrough(MenuHost game, Button button) =>
        Assert.True(game.Headless.Click(button), button.Element + " did not take the click");

    /// <summary>
    /// Expects a host that has not yet been stepped. The limits of 10 and 6 seconds are game time,
    /// and the 3.6 seconds let the title play in before Play is clicked. The last step gives the
    /// new list a frame before it is looked up.
    /// </summary>
    private static UI_CourseSelect ToSelectFromLaunch(MenuHost game)
    {
        Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == TitleScreenContent.Name, 10f), "the splash never ended");
        game.Run(3.6f);
        ClickThrough(game, game.Headless.Find("Title Screen/Screen/Buttons/Play")!.GetComponent<Button>()!);
        Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == SelectScreen.Name, 6f), "the title never left");
        game.Headless.Step(MenuHost.Dt);
        return game.Get<UI_CourseSelect>();
    }

    [Fact]
    public void FromLaunchToARaceAndBackWithTheNextSlopeOpenAndSaved()
    {
        // Declared outside the first block because disposing its host resets GlobalVars; the
        // values are copied out beforehand and compared after the second launch.
        int bestTime, trophy;
        using (var game = Launch())
        {
            var select = ToSelectFromLaunch(game);
            Assert.Equal(5, GlobalVars.Lives);
            Assert.Equal(UI_CourseSelectOption.IconCurrent, select.Rows[0].IconIndex);
            Assert.Equal(UI_CourseSelectOption.IconLocked, select.Rows[1].IconIndex);

            // slope 1, as a player presses it, then the dialog's OK
            ClickThrough(game, select.Rows[0].Element.GetComponent<Button>()!);
            // The dialog spins in for about half a second, so OK is clicked once it has come to
            // rest.
            game.Run(0.6f);
            ClickThrough(game, select.PlayLevel!.Window!.Find("Answers/OK")!.GetComponent<Button>()!);
            Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == GameScreen.Name, 5f), "the race never loaded");
            Assert.Equal(1, GlobalVars.PlayLevel);

            // the first slope shows its hint first; then the countdown and the run itself
            game.Run(0.6f);
            game.Headless.PressKey(Key.Enter);
            var race = RaceHarness.Attach(game.Headless);
            race.RunToStart();
            // Starting the race has cost one of the five lives.
            Assert.Equal(4, GlobalVars.Lives);
            Assert.True(new Autopilot(race).DriveToFinish(), "the run never finished");
            Assert.True(race.Game.FlagsMissed <= 3, "missed " + race.Game.FlagsMissed);

            game.Run(0.8f);
            game.Headless.PressKey(Key.Enter);
            Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == SelectScreen.Name, 5f), "the result window never led back");
            game.Headless.Step(MenuHost.Dt);

            var again = game.Get<UI_CourseSelect>();
            // Loading the list again builds a new one, so the reference from before the race must
            // not be used for the rows below.
            Assert.NotSame(select, again);
            Assert.Equal(2, GlobalVars.CurrentLevel);
            // The finished slope's icon depends on the trophy, which the autopilot's run decides,
            // so any of the three finished icons will do.
            Assert.Contains(again.Rows[0].IconIndex, new[] { UI_CourseSelectOption.IconCompleted, UI_CourseSelectOption.IconSilver, UI_CourseSelectOption.IconGold });
            Assert.Equal(UI_CourseSelectOption.IconCurrent, again.Rows[1].IconIndex);
            Assert.Equal(UI_CourseSelectOption.IconLocked, again.Rows[2].IconIndex);
            bestTime = GlobalVars.Times[1];
            trophy = GlobalVars.Trophies[1];
        }

        Assert.True(bestTime > 0);
        Assert.True(File.Exists(SettingsFile));

        // a new start reads the same progress from disk
        GlobalVars.ResetToInitial(DateTime.Now);
        using (var game = Launch())
        {
            var select = ToSelectFromLaunch(game);
            Assert.Equal(2, GlobalVars.CurrentLevel);
            // Four, not the initial five, shows that the spent life was saved along with the
            // slope.
            Assert.Equal(4, GlobalVars.Lives);
            Assert.Equal(bestTime, GlobalVars.Times[1]);
            Assert.Equal(trophy, GlobalVars.Trophies[1]);
            Assert.Equal(UI_CourseSelectOption.IconCurrent, select.Rows[1].IconIndex);

            // The dialog is opened directly here, as only its text matters: the saved best time
            // must appear in it.
            select.AskToPlay(1);
            Assert.Equal(
                "Do you want to ski Slope #1?\nBest time: " + GlobalVars.FormatTimeCode(bestTime),
                select.PlayLevel!.Message!.Value);
        }
    }

    [Fact]
    public void TheFirstPlayAdWatchedInTheGameIsKeptAcrossAStart()
    {
        // The real video service takes the place of FakeAds, so the host's Ads property is null in
        // this block and Launch, which relies on it, cannot be used.
        var video = new PowderRun.Lives.RewardedVideoAds(RewardedVideoContent.Template, () => true);
        using (var game = new MenuHost(ads: video, settings: new FileSettingsStore(SettingsFile, new MemoryLog())))
        {
            Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == TitleScreenContent.Name, 10f));
            game.Run(3.6f);
            // The first Enter presses Play on the title, which brings up the First Play offer; the
            // second accepts it and starts the video.
            game.Headless.PressKey(Key.Enter);
            game.Run(0.6f);
            Assert.Equal("First Play", game.OnlyBox().Title!.Value);
            game.Headless.PressKey(Key.Enter);
            Assert.True(game.RunUntil(() => game.Headless.FindComponent<PowderRun.Lives.RewardedVideoPlayer>() is not null, 1f));
            // The wait has to cover the whole video as well as the change to the list.
            Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == SelectScreen.Name, 14f));
            // Two more than the five lives a fresh game starts with.
            Assert.Equal(7, GlobalVars.Lives);
        }

        GlobalVars.ResetToInitial(DateTime.Now);
        using (var game = Launch())
        {
            ToSelectFromLaunch(game);
            // The used-up offer has to be saved together with the lives, or the next start would
            // make it again.
            Assert.False(GlobalVars.FirstTimeBonus);
            Assert.Equal(7, GlobalVars.Lives);
        }
    }
}
