/*
 * Runs the server process: after the help check and the argument check it backs up the database,
 * seeds demo data or serves until shutdown. Flags are expanded first, so the check and the command
 * branches see the expanded arguments. Bad arguments and describable start-up failures end as a
 * message on standard error and exit code 2.
 */
using PowderRun.Server.Friends;
using PowderRun.Server.Operations;
using PowderRun.Server.Startup;

namespace PowderRun.Server;

internal static class Program
{
    private const string Name = "powderrun-server: ";

    /// <summary>Exit code of a start-up that failed (bad option, damaged database, port in use, ...).</summary>
    private const int StartFailed = 2;

    public static async Task<int> Main(string[] args)
    {
        if (ServerCommandLine.WantsHelp(args))
        {
            Console.Out.WriteLine(ServerCommandLine.Usage);
            return 0;
        }
        args = ServerOptions.ExpandFlags(args);
        try
        {
            ServerCommandLine.Check(args, ServerOptions.Switches.Keys);
        }
        catch (ArgumentException bad)
        {
            Console.Error.WriteLine(Name + bad.Message);
            Console.Error.WriteLine(ServerCommandLine.Usage);
            return StartFailed;
        }

        if (args.Length > 0 && args[0] == BackupCommand.Command)
        {
            return await BackupAsync(args);
        }
        var seedDemo = args.Length > 0 && args[0] == DemoSeed.Command;
        if (seedDemo)
        {
            // Drops the command word, so that BuildAsync gets the options alone.
            args = args[1..];
        }

        // Declared outside the try for the exception filter below: still null there means
        // BuildAsync threw, and the options are read again from args. An error that Describe
        // answers with null is not caught.
        WebApplication? app = null;
        try
        {
            app = await ServerApp.BuildAsync(args);
            if (seedDemo)
            {
                // Runs without StartAsync; a failure here is reported like a failed start.
                await DemoSeed.RunAsync(app.Services, Console.Out);
                await app.DisposeAsync();
                return 0;
            }
            await app.StartAsync();
        }
        catch (Exception error) when (StartupFailure.Describe(error, app?.Services.GetService<ServerOptions>() ?? TryOptions(args)) is { } line)
        {
            Console.Error.WriteLine(Name + line);
            if (app is not null)
            {
                await DisposeQuietlyAsync(app);
            }
            return StartFailed;
        }
        await app.WaitForShutdownAsync();
        await app.DisposeAsync();
        return 0;
    }

    private static async Task<int> BackupAsync(string[] args)
    {
        // "backup --data-dir DIR" is refused here instead of writing to a file named "--data-dir".
        if (args.Length < 2 || args[1].StartsWith("--", StringComparison.Ordinal))
        {
            Console.Error.WriteLine(Name + "backup needs the file to write: backup FILE [--data-dir DIR]");
            return StartFailed;
        }
        try
        {
            return await BackupCommand.RunAsync(args[1], ServerOptions.FromArgs(args[2..]), Console.Out, Console.Error);
        }
        catch (ArgumentException bad)
        {
            Console.Error.WriteLine(Name + bad.Message);
            return StartFailed;
        }
    }

    /// <summary>
    /// Returns null for bad options because an exception thrown inside the filter would make it
    /// false, leaving the start-up error uncaught.
    /// </summary>
    private static ServerOptions? TryOptions(string[] args)
    {
        try
        {
            return ServerOptions.FromArgs(args);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static async Task DisposeQuietlyAsync(WebApplication app)
    {
        try
        {
            await app.DisposeAsync();
        }
        catch (Exception)
        {
            // the start-up failure is what the operator needs to read
        }
    }
}
