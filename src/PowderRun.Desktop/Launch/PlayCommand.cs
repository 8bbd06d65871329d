/*
 * Turns the play command line into a running game window. Run answers a help request, parses and
 * checks the options, loads a replay or ghost run file, tests for the system libraries and a
 * display, and prepares the data folder; only then does it start the workers through StartUp and
 * hand over to DesktopHost. A step that fails prints its reason to standard error and returns at
 * once, so the data folder is not touched until the checks before it have passed.
 */
using System.Diagnostics;
using PowderRun.Content;
using PowderRun.Engine.Platform;
using PowderRun.Race;

namespace PowderRun.Desktop.Launch;

/// <summary>Plays the game: reads the command line and settings, starts the services and runs the window.</summary>
internal static class PlayCommand
{
    /// <summary>The settings store's file inside the data folder.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>
    /// Returns 0 after the help text, 2 for a command line or run file that cannot be used, 1 when
    /// the machine or the data folder will not do, and otherwise what the host returns.
    /// </summary>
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
            // The parser refuses --screen beside --replay, so this overwrites no choice; StartUp
            // takes the slope from the run.
            options = options with { Screen = GameScreen.Name };
            GameController.PendingReplayName = options.Friend;
        }
        if (options.Ghost is { } ghostPath)
        {
            try
            {
                var ghost = RunFile.Load(ghostPath);
                GameController.PendingFriendGhost = new FriendGhost("", options.Friend ?? "Ghost", ghost);
                options = options with { Screen = GameScreen.Name, Slope = ghost.Slope };
            }
            catch (RunFileException e)
            {
                Console.Error.WriteLine($"cannot race {ghostPath}: {e.Message}");
                return 2;
            }
        }

        if (NativeLibraryCheck.Problem(searchPath: null, Environment.GetEnvironmentVariable) is { } missingLibraries)
        {
            Console.Error.WriteLine(missingLibraries);
            return 1;
        }
        if (!DisplayCheck.IsAvailable(Environment.GetEnvironmentVariable, out string noDisplay, out var heldDisplay))
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        // Releases the connection on every way out, exceptions included. It is null where none was
        // held, and a second Dispose does nothing, so the host can release it earlier.
        using var display = heldDisplay;

        string dataDir = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
        try
        {
            // The folder must exist before Keep lists it, and Keep sets the file mask before the
            // log and StartUp are given the folder.
            Directory.CreateDirectory(dataDir);
            PrivateDataFolder.Keep(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot use the data folder {dataDir}: {e.Message}");
            return 1;
        }

        var log = new DebugLog(dataDir) { Verbose = options.Verbose };
        var startUp = StartUp.Begin(options, replay, dataDir, log, launched, stats);
        return new DesktopHost(startUp, options, log, launched, stats).Run(heldDisplay);
    }
}
