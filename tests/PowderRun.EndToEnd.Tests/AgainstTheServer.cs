using PowderRun.Screens;

namespace PowderRun.EndToEnd.Tests;

/// <summary>
/// A test with the real server of its own (demo players seeded) and a folder for the games' data; it
/// signs games in as a player would, through the title's connect button.
/// </summary>
public abstract class AgainstTheServer : IAsyncLifetime
{
    private readonly string _root = Directory.CreateTempSubdirectory("powderrun-e2e-game-").FullName;

    protected FriendsServer Server { get; private set; } = null!;

    protected virtual bool SeedDemo => true;

    public async Task InitializeAsync() => Server = await FriendsServer.StartAsync(SeedDemo);

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>The data folder of one device.</summary>
    protected string Device(string name) => Path.Combine(_root, name);

    /// <summary>
    /// Keeps real runs of these slopes (the slope bot's) on a device, as its races would have, with the
    /// times, trophies and open slopes they earned; the sync sends them for the server to replay.
    /// </summary>
    protected void KeepRuns(string device, params int[] slopes)
    {
        var store = new PowderRun.Race.RunStore(Device(device), new PowderRun.Engine.Platform.MemoryLog());
        foreach (int slope in slopes)
        {
            var run = PowderRun.Tests.Race.BotRuns.For(slope);
            store.Keep(run);
            PowderRun.State.GlobalVars.Times[slope] = run.TimeCode;
            PowderRun.State.GlobalVars.Trophies[slope] = run.Trophy;
            PowderRun.State.GlobalVars.CurrentLevel = Math.Max(PowderRun.State.GlobalVars.CurrentLevel, slope + 1);
        }
    }

    protected static TitleScreen Title(GameSession game) => game.Headless.FindComponent<TitleScreen>()!;

    /// <summary>
    /// Starts a game on the title (after <paramref name="progress"/> is saved on the device) and presses
    /// connect, with <paramref name="browser"/> working the sign-in pages.
    /// </summary>
    protected GameSession PressConnect(string device, PowderRun.Engine.Platform.IUrlOpener browser, Action? progress = null,
        Uri? gameServer = null, TimeSpan? timeout = null, TimeProvider? clock = null)
    {
        var game = new GameSession(Device(device), Server.Address, browser, gameServer, timeout, clock);
        if (progress is not null)
        {
            progress();
            PowderRun.State.GlobalVars.Save();
        }
        game.OnTitle();
        Assert.True(game.RunUntil(() => Title(game).FacebookConnectButton!.ActiveSelf), "the connect button never showed");
        Title(game).BUTTON_CLICK_FacebookConnect();
        return game;
    }

    /// <summary><see cref="PressConnect"/> with a scripted browser, waiting until the title shows the player.</summary>
    protected GameSession SignedIn(string device, Func<FormBrowser, Task> script, Action? progress = null,
        Uri? gameServer = null, TimeSpan? timeout = null, TimeProvider? clock = null)
    {
        var browser = new ScriptedBrowser(Server.Address, script);
        var game = PressConnect(device, browser, progress, gameServer, timeout, clock);
        Assert.True(game.RunUntil(() => Title(game).FacebookIDText!.Value.StartsWith("Signed in as ", StringComparison.Ordinal)),
            browser.Failure?.ToString() ?? game.LogText);
        return game;
    }
}
