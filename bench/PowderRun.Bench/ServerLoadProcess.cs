using System.Diagnostics;

namespace PowderRun.Bench;

/// <summary>The built game server run as a child process on a free loopback port.</summary>
internal sealed class ServerLoadProcess : IDisposable
{
    private readonly Process _process;

    private ServerLoadProcess(Process process, Uri baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>The process id (taskset runs the program in its own process).</summary>
    public int Id => _process.Id;

    /// <summary>The process's resident memory now and at its highest, in megabytes, as the kernel counts them.</summary>
    public (double Now, double Peak) ResidentMegabytes()
    {
        double Field(string[] lines, string name) =>
            lines.FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal)) is { } line
                ? double.Parse(line[name.Length..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) / 1024
                : double.NaN;
        var status = File.ReadAllLines($"/proc/{_process.Id}/status");
        return (Field(status, "VmRSS:"), Field(status, "VmHWM:"));
    }

    /// <summary>Processor time the server has used so far, on all its threads.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            // Process caches its figures, so without the refresh a later reading could repeat an
            // earlier one.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public static Task<ServerLoadProcess> StartAsync(IEnumerable<string> args) =>
        StartAsync("PowderRun.Server.dll", args, cores: null);

    /// <summary>
    /// Starts a program beside the bench (<paramref name="dll"/>), pinned to <paramref name="cores"/>
    /// (a <c>taskset</c> list such as "0-3") when given.
    /// </summary>
    public static async Task<ServerLoadProcess> StartAsync(string dll, IEnumerable<string> args, string? cores)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        // When pinned, the command becomes taskset -c cores dotnet dll args, so the order of the
        // additions below matters.
        var start = new ProcessStartInfo(cores is null ? dotnet : "taskset")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (cores is not null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cores);
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        // The 60 seconds cover the whole wait, not each line; running out throws a cancellation.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            const string listening = "Now listening on: ";
            var at = line.IndexOf(listening, StringComparison.Ordinal);
            if (at >= 0)
            {
                // Keeps draining the output for the life of the process, since a full pipe would
                // block the server's writes. It is deliberately not awaited.
                _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                // Ends the address in exactly one slash, so relative request paths resolve beneath
                // it.
                return new ServerLoadProcess(process, new Uri(line[(at + listening.Length)..].Trim().TrimEnd('/') + "/"));
            }
        }
        throw new InvalidOperationException("the server exited before listening");
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Kill returns before the process is gone; waiting lets callers delete its data
            // directory afterwards.
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
