using System.Diagnostics;

namespace PowderRun.Server.Tests;

/// <summary>The built server run as a child process that is expected to stop by itself: its exit code and output.</summary>
public sealed record ServerExit(int Code, string Out, string Error)
{
    /// <summary>The lines written to standard error, empty lines left out.</summary>
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static async Task<ServerExit> RunAsync(params string[] args)
    {
        using var process = Process.Start(ServerProcess.StartInfo(args))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the server with {string.Join(' ', args)} was still running after 60 s");
        }
        return new ServerExit(process.ExitCode, await output, await error);
    }
}
