using PowderRun.Content;
using PowderRun.Engine.Platform;
using PowderRun.Race;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.EndToEnd.Tests;

/// <summary>Progress merged with the real server both ways, friends' slopes on the rows, and a race's result.</summary>
public sealed class ProgressTests : AgainstTheServer
{
    private GameSession SignedIn(string device, Func<FormBrowser, Task> script, Action? progress = null)
    {
        var game = base.SignedIn(device, script, progress);
        Assert.True(game.RunUntil(() => FacebookData.FriendLevels.Count == 3), game.LogText);
        return game;
    }

    private static void Progress(int currentLevel, params (int Slope, int Time, int Trophy)[] slopes)
    {
        GlobalVars.CurrentLevel = currentLevel;
        foreach (var (slope, time, trophy) in slopes)
        {
            GlobalVars.Times[slope] = time;
            GlobalVars.Trophies[slope] = trophy;
        }
    }

    [Fact]
    public void TwoDevicesMergeTheirProgressThroughTheServerBothWays()
    {
        using (var first = SignedIn("first", ScriptedBrowser.NewPlayer("Finn", "finn"), () => KeepRuns("first", 1, 2, 3)))
        {
            Assert.Equal(4, GlobalVars.CurrentLevel);
        }
        var runs = new[] { 1, 2, 3 }.Select(PowderRun.Tests.Race.BotRuns.For).ToArray();

        // a second device with a faster time on slope 1, kept without a run, and nothing beyond it
        using var second = SignedIn("second", ScriptedBrowser.Player("finn"), () => Progress(2, (1, 20, 3)));
        Assert.Equal(20, GlobalVars.Times[1]); // the local, lower time stays
        Assert.Equal(3, GlobalVars.Trophies[1]);
        Assert.Equal(runs[1].TimeCode, GlobalVars.Times[2]); // the server's records arrive
        Assert.Equal(runs[2].TimeCode, GlobalVars.Times[3]);
        Assert.Equal(4, GlobalVars.CurrentLevel);

        // merged and saved on this device
        GlobalVars.ResetToInitial(DateTime.Now);
        GlobalVars.Load(second.Settings, new MemoryLog());
        Assert.Equal(4, GlobalVars.CurrentLevel);
        Assert.Equal(runs[1].TimeCode, GlobalVars.Times[2]);

        // the server keeps the bare time as Finn's own, and ranks the time his run proved
        string id = second.Network.CurrentAccessToken!.UserId;
        string token = second.Network.CurrentAccessToken!.Token;
        Assert.StartsWith("3~1~20~3~", Server.Get(GameServerRequests.ScoresSync(Server.Address.AbsoluteUri, id, 1, [0, 0], [0, 0]), token));
        var ranked = Server.Get(GameServerRequests.RankedScores(Server.Address.AbsoluteUri, id, 1, []), token);
        Assert.Equal($"1~1~{id}~{runs[0].TimeCode}~{runs[0].Trophy}~", ranked);
    }

    [Fact]
    public void TheSlopeRowsShowTheFriendsWhoReachedThem()
    {
        using var game = SignedIn("rows", ScriptedBrowser.NewPlayer("Gus", "gus"));
        GlobalVars.Lives = 3;
        game.Host.Screens.Load(SelectScreen.Name);
        var levels = FacebookData.FriendLevels;
        // the demo players finished 5, 3 and 7 slopes
        Assert.Equal([4, 6, 8], levels.Values.Order());
        var select = () => game.Headless.FindComponent<UI_CourseSelect>();
        Assert.True(game.RunUntil(() => select() is { Rows.Count: 250 }));
        foreach (var (id, level) in levels)
        {
            var row = select()!.Rows[level - 1];
            Assert.True(game.RunUntil(() => row.FriendsPhotos[0]!.Sprite?.EncodedImage is not null), "no picture on slope " + level);
            Assert.True(row.FriendsPhotos[0]!.Element.ActiveSelf);
            Assert.True(FacebookData.FriendImages.ContainsKey(id));
        }
        Assert.All(select()!.Rows[4].FriendsPhotos, p => Assert.False(p!.Element.ActiveSelf));
    }

    [Fact]
    public void ARaceShowsTheBestFriendsTimeAndSendsItsResultWithTheToken()
    {
        // Hal has finished slope 1 with a run the server replayed: slope 2 is open to him there
        using var game = SignedIn("race", ScriptedBrowser.NewPlayer("Hal", "hal"), () => KeepRuns("race", 1));
        GlobalVars.Lives = 3;
        // slope 1 waits for the first-slope hint to be closed: slope 2 starts on its own
        GlobalVars.CurrentLevel = 3;
        GlobalVars.PlayLevel = 2;
        game.Host.Screens.Load(GameScreen.Name);
        Assert.True(game.RunUntil(() => game.Headless.FindComponent<GameController>() is not null));
        var race = game.Headless.FindComponent<GameController>()!;

        // Ann has the best time on slope 2 among the demo players
        Assert.True(game.RunUntil(() => race.FriendBestTime.Element.ActiveSelf), game.LogText);
        Assert.Equal("Ann", race.FriendBestTime.NameText.Value);
        Assert.Equal("0:55", race.FriendBestTime.TimeText.Value);
        Assert.True(game.RunUntil(() => race.FriendBestTime.Photo.Sprite?.EncodedImage is not null));

        // a careful player races to the finish; the result goes to the server
        var harness = PowderRun.Tests.Race.RaceHarness.Attach(game.Headless);
        harness.RunToStart();
        Assert.True(new PowderRun.Tests.Race.Autopilot(harness).DriveToFinish(), "the race never finished");
        int time = GlobalVars.Times[2], trophy = GlobalVars.Trophies[2];
        Assert.NotEqual(0, time);
        string id = GlobalVars.FacebookID;
        string token = game.Network.CurrentAccessToken!.Token, ranking = "";
        Assert.True(game.RunUntil(() =>
            (ranking = Server.Get(GameServerRequests.RankedScores(Server.Address.AbsoluteUri, id, 2, []), token))
                == $"1~1~{id}~{time}~{trophy}~", 60), ranking);
    }
}
