/*
 * Checks racing against a friend's run and watching one, both handed over through static slots on
 * GameController that are filled before RaceHarness.Start builds the race. The slots outlive a
 * test, so Dispose clears them, and the xUnit collection keeps tests that share static state from
 * running in parallel. Runs come from BotRuns, which searches a slope once and then returns the
 * same instance. The last test needs no race and runs a GhostRun by itself.
 */
using PowderRun.Race;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Race;

[Collection(PlayerStateCollection.Name)]
public sealed class FriendGhostTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("powderrun-friend-ghost-").FullName;

    public void Dispose()
    {
        GameController.PendingFriendGhost = null;
        GameController.PendingReplay = null;
        GameController.PendingReplayName = null;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void AChosenFriendsRunRacesOnTheSameClockWithTheNameAndTheGapInItsName()
    {
        // the player's own kept best is there, and the ghost switch is on: the friend chosen wins
        new RunStore(_folder, new PowderRun.Engine.Platform.MemoryLog()).Keep(BotRuns.For(9) with { TimeCode = 200, Trophy = 1 });
        var friend = BotRuns.For(9);
        GameController.PendingFriendGhost = new FriendGhost("66", "Ann", friend);

        var race = RaceHarness.Start(9, dataFolder: _folder);
        race.RunToStart();

        // Reference equality tells the two runs apart: the player's own best was stored from a
        // copy made by the with expression, so only the friend's run can be this instance.
        Assert.Same(friend, race.Game.Ghost!.Run);
        Assert.Equal("Ann", race.Game.GhostName!.Value);
        Assert.True(race.Game.GhostName.Element.ActiveInHierarchy);
        Assert.True(race.Game.GhostPhoto!.Element.ActiveInHierarchy);
        Assert.Null(GameController.PendingFriendGhost);
        race.RunFor(3f);
        // Equal tick numbers after three seconds show that player and ghost advance in lockstep.
        Assert.Equal(race.Game.Simulation.NextTick, race.Game.Ghost.Simulation.NextTick);
        Assert.True(race.RunUntil(() => race.Game.GhostGap!.Element.ActiveSelf, 120f), "no gap was shown");
        Assert.Matches(@"^Ann [+−]\d+\.\d\d s$", race.Game.GhostGap!.Value);
    }

    [Theory]
    [InlineData(-0.42, "Ann −0.42 s")]
    [InlineData(1.351, "Ann +1.35 s")]
    [InlineData(0.0, "Ann +0.00 s")]
    public void TheGapReadsAsThePlayerLeadsOrTrails(double gap, string text) =>
        Assert.Equal(text, GameController.GapText("Ann", gap));

    /// <summary>
    /// The ghost is for slope 12 and the race on slope 9, so no friend may be attached; the replay
    /// half then uses a matching slope.
    /// </summary>
    [Fact]
    public void AFriendsRunOfAnotherSlopeIsNotRacedAndAFriendsReplayIsTitledWithTheName()
    {
        GameController.PendingFriendGhost = new FriendGhost("66", "Ann", BotRuns.For(12));
        var race = RaceHarness.Start(9, dataFolder: _folder);
        race.RunToStart();
        Assert.Null(race.Game.GhostFriend);

        GameController.PendingReplay = BotRuns.For(12);
        GameController.PendingReplayName = "Ann";
        var replay = RaceHarness.Start(12, dataFolder: _folder);
        Assert.True(replay.Game.IsReplay);
        Assert.Equal("Ann", replay.Game.ReplayName);
        var result = replay.Window<PowderRun.Screens.UI_EndCourse>("EndCourseWindow");
        Assert.True(replay.RunUntil(() => result.Element.ActiveSelf, 120f), "the replay never ended");
        Assert.StartsWith("Ann's run: ", result.Title.Value);
    }

    [Fact]
    public void MissedGatesCountInTheGapAsTheyDoOnTheClock()
    {
        // the ghost's clean run against a player who reaches the finish at the same instant with two gates missed
        var ghost = new GhostRun(BotRuns.For(9));
        ghost.Start(10);
        ghost.Simulation.RunToFinish();
        Assert.Equal(0, ghost.Run.Missed);

        Assert.Equal(0.0, GhostRun.Gap(ghost.FinishedAt, 0, true, ghost), 3);
        // The finishing instant is unchanged, so the two missed gates alone must account for the
        // gap, compared to three decimals.
        Assert.Equal(2 * RaceRules.MissPenaltySeconds, GhostRun.Gap(ghost.FinishedAt, 0, true, ghost, playerMissed: 2), 3);
    }
}
