/*
 * Covers the life of a run: kept after a race, replayed from its file, and raced as a ghost.
 * Stored runs reach a race through the static PendingReplay or through a RunStore on the race's
 * data folder, and both are prepared before RaceHarness.Start. Steering comes from an Autopilot, a
 * held key or nobody, depending on what the test needs. BotRuns supplies finished runs computed
 * once per slope, so their results can serve as expected values.
 */
using PowderRun.Content;
using PowderRun.Engine.Input;
using PowderRun.Race;
using PowderRun.State;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Race;

/// <summary>
/// PendingReplay and GlobalVars are static, and xUnit does not run tests of one collection in
/// parallel, so no other test in it can change them midway.
/// </summary>
[Collection(PlayerStateCollection.Name)]
public sealed class KeptRunsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for every test case, so each case, including each theory row,
    /// starts with an empty folder of its own.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("powderrun-kept-").FullName;

    public void Dispose()
    {
        GameController.PendingReplay = null;
        Directory.Delete(_folder, recursive: true);
    }

    private RunStore Store(RaceHarness race) => new(_folder, race.Headless.Services.Log);

    [Fact]
    public void AFinishedRaceIsKeptAndItsFileReplaysToItsResult()
    {
        var race = RaceHarness.Start(6, dataFolder: _folder);
        Assert.Contains(race.Headless.Log!.Entries, e => e.Message == "Total Flags: 10 Actual: 10");
        race.RunToStart();
        Assert.True(new Autopilot(race).DriveToFinish(), "the run never finished");

        var kept = Store(race).LoadLast(6);
        Assert.True(kept is not null, string.Join("\n", race.Headless.Log!.Warnings));
        Assert.Empty(race.Headless.Log.Warnings);
        // Comparing the written text covers every field the file format holds, where record
        // equality would compare the arrays inside by reference.
        Assert.Equal(race.Game.LastRun!.Write(), kept.Write());
        Assert.Equal(race.Game.Simulation.TimeCode, kept.TimeCode);
        Assert.Equal(race.Game.FlagsMissed, kept.Missed);
        Assert.NotNull(Store(race).LoadBest(6));

        // Plays the file back without the game around it: course and start position come from the
        // kept run, Replay hands over its inputs before Start, and the outcome must match the
        // three values stored in the file.
        var replay = new RaceSimulation(kept.Course(), kept.StartX);
        replay.Replay(kept);
        replay.Start(10);
        replay.RunToFinish();
        Assert.Equal((kept.Finish, kept.Missed, kept.TimeCode), (replay.FinishTick, replay.FlagsMissed, replay.TimeCode));
    }

    [Fact]
    public void AReplaySpendsNoTryChangesNoProgressAndSaysSo()
    {
        var run = BotRuns.For(8);
        GameController.PendingReplay = run;
        var race = RaceHarness.Start(3, dataFolder: _folder);
        // The harness was asked for slope 3, but the pending replay's own slope takes over.
        // CurrentLevel stays 3, which is checked further down.
        Assert.Equal(8, GlobalVars.PlayLevel);
        race.RunToStart();
        race.Hold(Key.Left); // the player's keys are ignored
        Assert.True(race.RunUntil(() => !race.Game.TimerRunning, 120f), "the replay never finished");

        Assert.Equal((run.Missed, run.TimeCode), (race.Game.FlagsMissed, race.Game.Simulation.TimeCode));
        Assert.Equal(3, GlobalVars.Lives);
        Assert.Equal(0, GlobalVars.Trophies[8]);
        Assert.Equal(0, GlobalVars.Times[8]);
        Assert.Equal(3, GlobalVars.CurrentLevel);
        // The data folder began empty, so a missing run folder shows that the replay was not
        // stored as a new run.
        Assert.False(Directory.Exists(Path.Combine(_folder, RunStore.FolderName)));
        race.RunFor(0.6f);
        Assert.StartsWith("Replay: Slope #8", race.EndCourse.Title.Value);
        Assert.Equal("Earned Gold Trophy", race.EndCourse.TrophyMessage.Value);
    }

    /// <summary>
    /// Losing focus is imitated by SetApplicationPaused; a second later the race clock must still
    /// run and the global pause flag must be off.
    /// </summary>
    [Fact]
    public void AReplayPlaysOnWhenTheWindowLosesFocus()
    {
        GameController.PendingReplay = BotRuns.For(8);
        var race = RaceHarness.Start(8, dataFolder: _folder);
        race.RunToStart();
        race.Host.SetApplicationPaused(true);
        race.RunFor(1f);
        Assert.Equal(GameScreen.Name, race.ScreenName);
        Assert.True(race.Game.TimerRunning);
        Assert.False(GlobalVars.Paused);
    }

    [Fact]
    public void EscLeavesAReplay()
    {
        GameController.PendingReplay = BotRuns.For(8);
        var race = RaceHarness.Start(8, dataFolder: _folder);
        race.RunToStart();
        race.RunFor(1f);
        race.Headless.PressKey(Key.Escape);
        Assert.True(race.RunUntil(() => race.ScreenName == GameController.SelectScreen, 2f));
        Assert.False(GlobalVars.Paused);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBestRunRacesAsAGhostUnlessGhostsAreOff(bool ghostsOn)
    {
        var best = BotRuns.For(9);
        var settings = new DictionarySettingsStore();
        // The switch is written to the settings before the race starts, because the same store is
        // passed to the harness and decides whether a ghost is made.
        GhostSetting.Set(settings, ghostsOn);
        new RunStore(_folder, new PowderRun.Engine.Platform.MemoryLog()).Keep(best);

        var race = RaceHarness.Start(9, dataFolder: _folder, settings: settings);
        race.RunToStart();
        // The group exists in both cases and only its active flag differs, whereas Ghost itself is
        // null when the switch is off.
        Assert.Equal(ghostsOn, race.Game.GhostGroup!.ActiveSelf);
        if (!ghostsOn)
        {
            Assert.Null(race.Game.Ghost);
            return;
        }
        race.RunFor(5f);
        // Same clock: the ghost has run exactly as many ticks as the player.
        Assert.Equal(race.Game.Simulation.NextTick, race.Game.Ghost!.Simulation.NextTick);
        // The drawn position is a float and the simulation's x a whole number, hence the cast
        // before comparing.
        Assert.Equal(race.Game.Ghost.Simulation.SkierX, (int)race.Game.GhostGroup.LocalPosition.X);

        // The gap comes up as soon as one of the two crosses the finish.
        Assert.False(race.Game.GhostGap!.Element.ActiveSelf);
        // Nobody steers the player, so either side may finish first. The wait ends at whichever
        // comes, and the ghost's finish tick is compared only if FinishedAt is no longer negative.
        Assert.True(race.RunUntil(() => race.Game.Ghost.FinishedAt >= 0 || !race.Game.TimerRunning, 120f));
        Assert.True(race.Game.GhostGap.Element.ActiveSelf);
        Assert.Matches(@"^Ghost [+−]\d+\.\d\d s$", race.Game.GhostGap.Value);
        if (race.Game.Ghost.FinishedAt >= 0)
            Assert.Equal(best.Finish, race.Game.Ghost.Simulation.FinishTick);
    }

    [Fact]
    public void TheGhostsGapIsDrawnOverTheResultWindowAboveItsTopEdge()
    {
        new RunStore(_folder, new PowderRun.Engine.Platform.MemoryLog()).Keep(BotRuns.For(9));
        var race = RaceHarness.Start(9, dataFolder: _folder);
        race.RunToStart();
        Assert.True(new Autopilot(race).DriveToFinish(), "the run never finished");
        Assert.True(race.RunUntil(() => race.Game.GhostGap!.Element.ActiveSelf, 60f), "no gap was shown");
        race.RunFor(0.7f);
        Assert.True(race.EndCourse.Element.ActiveSelf);

        // Calls are recorded in drawing order, so a later index lies on top. Taking the first call
        // for the gap and the last for the title makes the check strict: all of the gap's calls
        // must follow all of the title's.
        var calls = race.Headless.Recording!.Calls.ToList();
        int gap = calls.FindIndex(c => c.Label == race.Game.GhostGap);
        int window = calls.FindLastIndex(c => c.Label == race.EndCourse.Title);
        Assert.True(gap > window && window >= 0, "the gap is drawn under the result window");

        // the pill behind the label stays clear of the window's panel
        var panel = race.EndCourse.Window;
        // Positions are centres and y grows upwards, so half the height is added for the panel's
        // top edge and subtracted for the pill's bottom edge.
        float panelTop = panel.WorldPosition.Y + panel.GetComponentInChildren<PowderRun.Content.UI.RoundedBox>()!.Size.Y / 2;
        var pill = race.Game.GhostGap!.Element.Parent!;
        Assert.True(pill.WorldPosition.Y - RaceLayout.GhostGapSize.Y / 2 > panelTop,
            $"the gap (at {pill.WorldPosition.Y}) reaches into the window (top {panelTop})");
    }

    /// <summary>
    /// Starts each jump on the first frame where the counter is back at zero, at two frame rates
    /// whose steps differ (about 13.3 ms and 6.9 ms). An offset left over from one landing would
    /// add up over 14 or 20 jumps and show in the final position.
    /// </summary>
    [Theory]
    [InlineData(75f, 14)]
    [InlineData(144f, 20)]
    public void JumpsStartedAsTheLastOneLandsComeBackToRest(float framesPerSecond, int jumps)
    {
        var race = RaceHarness.Start(7);
        var rows = new List<(int, int)> { (8, 0) };
        for (int i = 0; i < 80; i++)
            rows.Add((1, 300));
        race.UseRows([.. rows]);
        race.RunToStart();
        var rest = race.Game.SkierImage.Element.LocalPosition;

        int started = 0;
        // The frame cap only stops the loop if the counter never returns to zero; the count of
        // started jumps then fails the test.
        for (int frame = 0; frame < 100_000 && started < jumps; frame++)
        {
            if (race.Game.JumpCounter == 0)
            {
                race.Game.CLICK_Jump();
                started++;
            }
            race.Headless.Step(1f / framesPerSecond);
        }
        Assert.Equal(jumps, started);
        // The loop ends one frame after the last jump begins, so two more seconds let it land
        // before the rest position is compared.
        race.Headless.RunFor(2f, 1f / framesPerSecond);
        Assert.Equal(0, race.Game.JumpCounter);
        Assert.Equal(rest, race.Game.SkierImage.Element.LocalPosition);
    }
}
