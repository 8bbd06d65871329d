using PowderRun.Content;
using PowderRun.Engine;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Social;
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.EndToEnd.Tests;

/// <summary>
/// One run of the headless game as the program composes it: real HTTP, the real friends network signing
/// in to <paramref name="issuer"/>, the saved game and the debug log in a data folder of its own.
/// Frames run on the wall clock, so answers from the server arrive between them.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly DebugLog _log;

    public GameSession(string dataFolder, Uri issuer, IUrlOpener browser, Uri? gameServer = null, TimeSpan? timeout = null, TimeProvider? clock = null,
        bool verboseLog = false)
    {
        DataFolder = dataFolder;
        Directory.CreateDirectory(dataFolder);
        _log = new DebugLog(dataFolder, console: TextWriter.Null) { Verbose = verboseLog };
        Settings = new FileSettingsStore(Path.Combine(dataFolder, "settings.json"), _log);
        DeploymentSettings.Current = new DeploymentSettings { GameServer = (gameServer ?? issuer).AbsoluteUri, FriendsIssuer = issuer.AbsoluteUri };
        GlobalVars.ResetToInitial(DateTime.Now);
        FacebookData.ResetToInitial(DateTime.Now);
        Network = new FriendsNetwork(new FriendsNetworkSettings { Issuer = issuer.AbsoluteUri, RequestTimeout = timeout ?? TimeSpan.FromSeconds(20) },
            browser, _log, new SavedLogin(Settings, _log), clock);
        Http = new HttpClientHttp(timeout ?? TimeSpan.FromSeconds(20));
        News = new LiveNewsStream(new Uri(issuer, "events"), () => Network.CurrentAccessToken?.Token, _log).Start();
        Headless = new HeadlessHost(new GameServices
        {
            Settings = Settings,
            Http = Http,
            Log = _log,
            UrlOpener = browser,
            Social = Network,
            News = News,
            DataFolder = dataFolder,
        });
        Headless.Host.CatchExceptions = false;
        PowderRunGame.Configure(Headless.Host);
    }

    public string DataFolder { get; }
    public FileSettingsStore Settings { get; }
    public FriendsNetwork Network { get; }
    public HttpClientHttp Http { get; }
    public LiveNewsStream News { get; }
    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;

    /// <summary>The debug log file as written so far.</summary>
    public string LogText
    {
        get
        {
            using var file = new FileStream(Path.Combine(DataFolder, DebugLog.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(file).ReadToEnd();
        }
    }

    /// <summary>Every file of the data folder, as bytes read as text.</summary>
    public string DataFolderText() => string.Join("\n", Directory.EnumerateFiles(DataFolder, "*", SearchOption.AllDirectories).Select(f =>
    {
        using var file = new FileStream(f, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(file, System.Text.Encoding.Latin1).ReadToEnd();
    }));

    /// <summary>Starts on the title screen, as after the splash.</summary>
    public GameSession OnTitle()
    {
        GlobalVars.Load();
        PowderRunGame.StartAt(Host, TitleScreenContent.Name);
        Headless.Step(Dt);
        return this;
    }

    /// <summary>Runs frames, a few milliseconds apart, until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 60)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Headless.Step(Dt);
            if (condition())
                return true;
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>Runs frames for a while of wall-clock time.</summary>
    public int RunFor(double seconds)
    {
        int frames = 0;
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Headless.Step(Dt);
            frames++;
            Thread.Sleep(5);
        }
        return frames;
    }

    public void Dispose()
    {
        News.Dispose();
        Network.Dispose();
        Http.Dispose();
        _log.Dispose();
        GlobalVars.ResetToInitial(DateTime.Now);
        FacebookData.ResetToInitial(DateTime.Now);
        DeploymentSettings.Current = new DeploymentSettings();
    }
}
