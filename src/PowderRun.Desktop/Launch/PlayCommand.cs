using System.Diagnostics;
using System.Reflection;
using PowderRun.Desktop.Audio;
using PowderRun.Content;
using PowderRun.Content.Audio;
using PowderRun.Desktop.Rendering;
using PowderRun.Engine;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Social;
using PowderRun.Social;
using PowderRun.Race;
using PowderRun.State;

namespace PowderRun.Desktop.Launch;

/// <summary>Plays the game: reads the command line and settings, builds the services and runs the window.</summary>
internal static class PlayCommand
{
    /// <summary>The settings store's file inside the data folder.</summary>
    public const string SettingsFileName = "settings.json";

    public static int Run(string[] args)
    {
        var launched = Process.GetCurrentProcess().StartTime;
        var stats = new FrameStats();
        stats.Mark("main", DesktopHost.SinceLaunch(launched));
        if (PlayOptionsParser.WantsHelp(args))
        {
            Console.Out.WriteLine(PlayOptionsParser.Help(Content.Screens.Names));
            return 0;
        }
        if (!PlayOptionsParser.TryParse(args, out var options, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(PlayOptionsParser.Usage);
            return 2;
        }
        if (options.Screen is { } named && !Content.Screens.Names.Contains(named))
        {
            Console.Error.WriteLine($"no screen named '{named}'; the screens are: {string.Join(", ", Content.Screens.Names.Select(n => $"\"{n}\""))}");
            return 2;
        }

        RunFile? replay = null;
        if (options.Replay is { } runPath)
        {
            try
            {
                replay = RunFile.Load(runPath);
            }
            catch (RunFileException e)
            {
                Console.Error.WriteLine($"cannot replay {runPath}: {e.Message}");
                return 2;
            }
            options = options with { Screen = GameScreen.Name };
        }

        if (!DisplayCheck.IsAvailable(Environment.GetEnvironmentVariable, out string noDisplay))
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }

        string programDir = AppContext.BaseDirectory;
        if (!AppSettingsFile.TryLoad(Path.Combine(programDir, AppSettingsFile.FileName), out var deployment, out error))
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        if (options.Server is { } server)
            deployment = deployment with { GameServer = server };
        DeploymentSettings.Current = deployment;

        string dataDir = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot use the data folder {dataDir}: {e.Message}");
            return 1;
        }

        var log = new DebugLog(dataDir);

        // the audio device is probed, and fonts and art are rasterised, on worker threads while the window
        // opens; the game gets the audio before its first frame
        var audio = Task.Factory.StartNew(() => RaylibAudio.Open(log), TaskCreationOptions.LongRunning);

        // the game is put together beside the window opening too: nothing of it needs the window
        var game = Task.Factory.StartNew(() =>
        {
            var settings = new FileSettingsStore(Path.Combine(dataDir, SettingsFileName), log);
            var opener = new SystemUrlOpener(log);
            var host = new GameHost(new GameServices
            {
                Settings = settings,
                Http = new HttpClientHttp(),
                Log = log,
                UrlOpener = opener,
                Social = FriendsNetworkFor(deployment, opener, log, settings),
                DeviceType = DeviceType.Desktop,
                AppVersion = AppVersion(),
                DataFolder = dataDir,
            });
            PowderRunGame.Configure(host);
            // the tunes take tens of milliseconds each to synthesise: never in a frame
            new Thread(SoundBank.Prepare) { IsBackground = true, Name = "sound synthesis" }.Start();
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
            stats.Mark("game ready", DesktopHost.SinceLaunch(launched));
            return host;
        }, TaskCreationOptions.LongRunning);

        float windowScale = options.Fullscreen ? 2f : MathF.Min(options.Width / Canvas.Width, options.Height / Canvas.Height);
        var fonts = RaylibFonts.StartLoading(options.Font, log);
        string artFolder = Path.Combine(programDir, "content", "art");
        var textures = new SpriteTextures(artFolder, windowScale, log);

        return new DesktopHost(game, options, artFolder, textures, fonts, audio, log, launched, stats).Run();
    }

    private static FriendsNetwork FriendsNetworkFor(DeploymentSettings deployment, IUrlOpener opener, ILog log, ISettingsStore settings) =>
        new(new FriendsNetworkSettings
        {
            Issuer = deployment.FriendsIssuerOrServer,
            ClientId = deployment.FriendsClientId,
            Scopes = deployment.FriendsScopes,
        }, opener, log, new SavedLogin(settings, log));

    private static string AppVersion()
    {
        var assembly = typeof(PowderRunGame).Assembly;
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "1.0";
        int plus = version.IndexOf('+');
        return plus > 0 ? version[..plus] : version;
    }
}
