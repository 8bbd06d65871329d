using PowderRun.Content;
using PowderRun.Engine.Platform;
using PowderRun.Race;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.EndToEnd.Tests;

/// <summary>A server that stops, dawdles or talks garbage costs the player nothing: frames go on, progress stays, the log says why.</summary>
public sealed class TroubleTests : AgainstTheServer
{
    // slopes 1 and 2 finished with real runs, which the sync sends
    private Action SomeProgress(string device) => () =>
    {
        KeepRuns(device, 1, 2);
        GlobalVars.Lives = 3;
    };

    private static void AssertProgressKept(GameSession game)
    {
        GlobalVars.ResetToInitial(DateTime.Now);
        GlobalVars.Load(game.Settings, new MemoryLog());
        var runs = new[] { 1, 2 }.Select(PowderRun.Tests.Race.BotRuns.For).ToArray();
        Assert.Equal(3, GlobalVars.CurrentLevel);
        Assert.Equal(runs.Select(r => r.TimeCode), new[] { GlobalVars.Times[1], GlobalVars.Times[2] });
        Assert.Equal(runs.Select(r => r.Trophy), new[] { GlobalVars.Trophies[1], GlobalVars.Trophies[2] });
    }

    private GameSession SignIn(string device, string name, Uri? gameServer = null, TimeSpan? timeout = null) =>
        SignedIn(device, ScriptedBrowser.NewPlayer(name, name.ToLowerInvariant()), SomeProgress(device), gameServer, timeout);

    [Fact]
    public async Task AServerStoppedMidwayLeavesTheGameRunningAndLosesNothing()
    {
        using var game = SignIn("stopped", "Ivy");
        Assert.True(game.RunUntil(() => FacebookData.FriendLevels.Count == 3));
        await Server.StopAsync();

        // the race asks for the best friend's time and gets no answer; it runs and finishes all the same
        GlobalVars.PlayLevel = 2;
        game.Host.Screens.Load(GameScreen.Name);
        Assert.True(game.RunUntil(() => game.Headless.FindComponent<GameController>() is not null));
        var harness = PowderRun.Tests.Race.RaceHarness.Attach(game.Headless);
        harness.RunToStart();
        Assert.True(new PowderRun.Tests.Race.Autopilot(harness).DriveToFinish());
        int time = GlobalVars.Times[2];
        Assert.NotEqual(0, time);
        // both requests of the race failed, and said so
        Assert.True(game.RunUntil(() => game.LogText.Split('\n').Count(l => l.Contains(" warning: ", StringComparison.Ordinal)) >= 2, 10), game.LogText);
        Assert.False(harness.Game.FriendBestTime.Element.ActiveSelf);

        // the slopes screen still comes up, from what the game has
        game.Host.Screens.Load(SelectScreen.Name);
        Assert.True(game.RunUntil(() => game.Headless.FindComponent<UI_CourseSelect>() is { Rows.Count: 250 }));

        GlobalVars.ResetToInitial(DateTime.Now);
        GlobalVars.Load(game.Settings, new MemoryLog());
        Assert.Equal(time, GlobalVars.Times[2]);
        var first = PowderRun.Tests.Race.BotRuns.For(1);
        Assert.True(GlobalVars.Times[1] == first.TimeCode && GlobalVars.Trophies[1] == first.Trophy);

        // the server comes back with everything it had
        await Server.RestartAsync();
        string id = game.Network.CurrentAccessToken!.UserId;
        Assert.Equal($"1~1~{id}~{first.TimeCode}~{first.Trophy}~", Server.Get(GameServerRequests.RankedScores(Server.Address.AbsoluteUri, id, 1, []), game.Network.CurrentAccessToken!.Token));
    }

    [Fact]
    public void ASlowGameServerHoldsNoFrameAndTimesOut()
    {
        using var slow = new JunkServer("1~1~52~3~", TimeSpan.FromSeconds(30));
        using var game = SignIn("slow", "Jon", slow.Address, TimeSpan.FromSeconds(2));
        // the sync is under way: frames go on while it waits
        Assert.True(game.RunUntil(() => slow.Requests.Any(r => r.Contains("ScoresSync.php", StringComparison.Ordinal))));
        int frames = game.RunFor(1);
        Assert.True(frames > 30, $"only {frames} frames ran in a second");
        Assert.True(game.RunUntil(() => game.LogText.Contains("warning: timed out", StringComparison.Ordinal), 10), game.LogText);
        AssertProgressKept(game);
    }

    [Theory]
    [InlineData("<html><body>502 Bad Gateway</body></html>")]
    [InlineData("9~9~9~9~9~9~9~9")]
    [InlineData("\u0000\u00ff\u0001garbage~~~")]
    public void AGameServerAnsweringGarbageChangesNothing(string garbage)
    {
        using var junk = new JunkServer(garbage, TimeSpan.Zero);
        using var game = SignIn("junk", "Kim", junk.Address);
        // the sync ends once both garbage answers are handled, however long a busy machine takes over them
        Assert.True(game.RunUntil(() => FacebookData.Syncs >= 1), game.LogText);
        Assert.Contains(junk.Requests, r => r.Contains("ScoresSync.php", StringComparison.Ordinal));
        Assert.Contains(junk.Requests, r => r.Contains("FriendsLevelsGet.php", StringComparison.Ordinal));
        AssertProgressKept(game);
        Assert.DoesNotContain(FacebookData.Friends, f => FacebookData.FriendLevels.ContainsKey((string)f["id"]));
    }
}
