using System.Diagnostics;

namespace PowderRun.Desktop.Tests.Window;

/// <summary>
/// The X display the window tests draw on: the one already set, else an Xvfb started on a free display
/// number for the whole collection and stopped at its end.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);
    private readonly Process? _xvfb;

    public DisplayFixture()
    {
        if (DisplayEnvironment.ExistingDisplay is { } existing)
        {
            Display = existing;
            return;
        }
        string? xvfb = DisplayEnvironment.FindXvfb();
        if (xvfb is null)
        {
            Problem = "no DISPLAY is set and Xvfb is not installed (apt-get install xvfb)";
            return;
        }

        for (int number = 90; number < 190 && Display is null; number++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
                continue;
            var start = new ProcessStartInfo(xvfb)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (string arg in new[] { $":{number}", "-screen", "0", "1280x2000x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(arg);
            var process = Process.Start(start)!;
            process.ErrorDataReceived += (_, _) => { };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var waited = Stopwatch.StartNew();
            // the socket may be another run's server that took the number at the same time: the lock file
            // names the server that holds the display
            while (!process.HasExited && !Holds(process, number) && waited.Elapsed < StartTimeout)
                Thread.Sleep(20);
            if (!process.HasExited && Holds(process, number))
            {
                _xvfb = process;
                Display = $":{number}";
            }
            else
            {
                // another server may have taken the number meanwhile: try the next one
                if (!process.HasExited)
                    process.Kill();
                process.Dispose();
            }
        }
        Problem ??= Display is null ? "Xvfb did not start on any display from :90 to :189" : null;
    }

    private static bool Holds(Process xvfb, int number)
    {
        if (!File.Exists($"/tmp/.X11-unix/X{number}"))
            return false;
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), out int pid) && pid == xvfb.Id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The DISPLAY value to give the program, or null when none could be had.</summary>
    public string? Display { get; }

    /// <summary>Why there is no display.</summary>
    public string? Problem { get; }

    public void Dispose()
    {
        if (_xvfb is null)
            return;
        try
        {
            // asked politely, Xvfb removes its socket and lock file; killed, it leaves them behind
            if (!_xvfb.HasExited && SendTerminate(_xvfb.Id) == 0)
                _xvfb.WaitForExit(5000);
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _xvfb.Dispose();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    private static int SendTerminate(int pid) => OperatingSystem.IsWindows() ? -1 : Kill(pid, 15);
}
