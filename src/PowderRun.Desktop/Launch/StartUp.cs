using System.Reflection;
using PowderRun.Content.Audio;
using PowderRun.Desktop.Audio;
using PowderRun.Desktop.Rendering;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Social;
using PowderRun.Race;
using PowderRun.Social;
using PowderRun.State;

using PowderRun.Desktop.Secrets;

namespace PowderRun.Desktop.Launch;

/// <summary>
/// Everything the first frame needs besides the window, started on worker threads so that it is made
/// while the window opens: the game put together, the glyphs and the art rasterised, the audio device
/// probed. None of it touches the window; the window's thread takes each part when it needs it.
/// </summary>
internal sealed class StartUp
{
    private StartUp(Task settingsRead, Task<(GameHost Host, IReadOnlyList<string> FirstArt)> game, Task<RaylibFonts.Loading> fonts, Task<(SpriteTextures Art, WindowIcon Icon)> art,
        Task<IAudioBackend> audio)
    {
        SettingsRead = settingsRead;
        Game = game;
        Fonts = fonts;
        Art = art;
        Audio = audio;
    }

    /// <summary>Done once the deployment settings are read; failed with a <see cref="StartUpFailure"/> when they cannot be used.</summary>
    public Task SettingsRead { get; }

    /// <summary>The game after its first frame's update, and the names of the pictures its first screen draws.</summary>
    public Task<(GameHost Host, IReadOnlyList<string> FirstArt)> Game { get; }
    public Task<RaylibFonts.Loading> Fonts { get; }
    public Task<(SpriteTextures Art, WindowIcon Icon)> Art { get; }
    public Task<IAudioBackend> Audio { get; }

    /// <summary>True once the window's thread can take every part without waiting.</summary>
    public bool Ready => Game.IsCompleted && Fonts.IsCompleted && Art.IsCompleted;

    /// <summary>Waits up to <paramref name="timeout"/> for every part; true when they are all in.</summary>
    public bool WaitUntilReady(TimeSpan timeout)
    {
        try
        {
            Task.WaitAll([Game, Fonts, Art], timeout);
        }
        catch (AggregateException)
        {
            // a part that failed is ready: taking it throws its error where it is taken
        }
        return Ready;
    }

    /// <summary>
    /// Starts every part. The game is put together from the deployment settings and given its first frame's
    /// update; when the settings cannot be used, <see cref="SettingsRead"/> and <see cref="Game"/> fail with a
    /// <see cref="StartUpFailure"/>.
    /// </summary>
    public static StartUp Begin(PlayOptions options, RunFile? replay, string dataDir, ILog log, DateTime launched, FrameStats stats)
    {
        // the art first: its rasteriser has the longest way to go before its first picture
        string artFolder = Path.Combine(AppContext.BaseDirectory, "content", "art");
        float windowScale = options.Fullscreen ? 2f : MathF.Min(options.Width / Canvas.Width, options.Height / Canvas.Height);
        var art = OnItsOwnThread(() =>
        {
            var cache = ArtCache.Open(Path.Combine(dataDir, ArtCache.FolderName), log);
            // nothing cached at this size: the rasteriser's libraries begin loading at once
            if (cache?.HasEntriesAt(SpriteTextures.StepFor(windowScale)) != true)
                SvgRasterizer.BeginWarmUp();
            return (Art: new SpriteTextures(artFolder, windowScale, log, cache), Icon: new WindowIcon(artFolder, cache));
        });
        var fonts = OnItsOwnThread(() => RaylibFonts.StartLoading(options.Font, log));
        var audio = OnItsOwnThread(() => RaylibAudio.Open(log));
        var settingsRead = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var game = OnItsOwnThread(() =>
        {
            DeploymentSettings deployment;
            try
            {
                deployment = ReadDeployment(options);
                settingsRead.SetResult();
            }
            catch (Exception e)
            {
                settingsRead.SetException(e);
                throw;
            }
            var host = PutTogether(options, replay, deployment, dataDir, log);
            // the first frame's update: it builds the first screen, which needs nothing of the window
            host.Services.Audio = audio.GetAwaiter().GetResult();
            host.Tick(DesktopHost.FirstFrameDelta);
            // the first screen's art goes to the front of the rasteriser: the game fades in once it is in
            var firstArt = FirstScreenArt.Of(host);
            art.GetAwaiter().GetResult().Art.Hurry(firstArt);
            stats.Mark("game ready", DesktopHost.SinceLaunch(launched));
            return (host, firstArt);
        });
        return new StartUp(settingsRead.Task, game, fonts, art, audio);
    }

    /// <summary>
    /// Starts what the game needs soon but not for its first frame; call once that frame is shown. The tunes
    /// take tens of milliseconds each to synthesise: never in a frame, and not while the window opens, where
    /// the thread's memory traffic slowed the window down. A screen that plays a sound before its turn
    /// synthesises that one itself.
    /// </summary>
    public static void AfterFirstFrame() =>
        new Thread(SoundBank.Prepare) { IsBackground = true, Name = "sound synthesis" }.Start();

    // a thread of its own rather than the pool's, which starts with few threads and adds them slowly
    private static Task<T> OnItsOwnThread<T>(Func<T> work) => Task.Factory.StartNew(work, TaskCreationOptions.LongRunning);

    /// <summary>The settings beside the program, with the command line's server in place of theirs.</summary>
    private static DeploymentSettings ReadDeployment(PlayOptions options)
    {
        string path = Path.Combine(AppContext.BaseDirectory, AppSettingsFile.FileName);
        if (!AppSettingsFile.TryLoad(path, out var deployment, out string error))
            throw new StartUpFailure(error);
        if (options.Server is { } server)
            deployment = deployment with { GameServer = server };
        DeploymentSettings.Current = deployment;
        return deployment;
    }

    private static GameHost PutTogether(PlayOptions options, RunFile? replay, DeploymentSettings deployment, string dataDir, ILog log)
    {
        var settings = new FileSettingsStore(Path.Combine(dataDir, PlayCommand.SettingsFileName), log);
        var opener = new SystemUrlOpener(log);
        var network = FriendsNetworkFor(deployment, opener, log, settings, dataDir);
        var host = new GameHost(new GameServices
        {
            Settings = settings,
            Http = new HttpClientHttp(),
            Log = log,
            UrlOpener = opener,
            Social = network,
            News = LiveNewsFor(deployment, network, log),
            Clipboard = new PowderRun.Desktop.Input.RaylibClipboard(),
            DeviceType = DeviceType.Desktop,
            AppVersion = AppVersion(),
            DataFolder = dataDir,
        });
        PowderRunGame.Configure(host);
        PowderRunGame.SignInAtLaunch = options.SignIn;
        if (options.Screen is { } screen)
        {
            // A screen started directly skips the start-up screens that load the saved game; without this
            // load, the race's save would write a fresh player's state over the real one.
            GlobalVars.Load();
            PowderRunGame.StartAt(host, screen);
        }
        if (options.Slope is { } slope)
            GlobalVars.PlayLevel = slope;
        if (replay is not null)
        {
            GlobalVars.PlayLevel = replay.Slope;
            GameController.PendingReplay = replay;
        }
        return host;
    }

    private static FriendsNetwork FriendsNetworkFor(DeploymentSettings deployment, IUrlOpener opener, ILog log, ISettingsStore settings,
        string dataDir) =>
        new(new FriendsNetworkSettings
        {
            Issuer = deployment.FriendsIssuerOrServer,
            ClientId = deployment.FriendsClientId,
            Scopes = deployment.FriendsScopes,
        }, opener, log, new DesktopLogin(dataDir, deployment.FriendsIssuerOrServer, new SavedLogin(settings, log), log));

    // the stream stays idle until a login opens; it lives as long as the program
    private static LiveNewsStream LiveNewsFor(DeploymentSettings deployment, FriendsNetwork network, ILog log) =>
        new LiveNewsStream(new Uri(deployment.FriendsIssuerOrServer.TrimEnd('/') + "/events"),
            () => network.CurrentAccessToken?.Token, log).Start();

    private static string AppVersion()
    {
        var assembly = typeof(PowderRunGame).Assembly;
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "1.0";
        int plus = version.IndexOf('+');
        return plus > 0 ? version[..plus] : version;
    }
}
