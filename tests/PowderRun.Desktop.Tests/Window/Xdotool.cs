using System.Diagnostics;

namespace PowderRun.Desktop.Tests.Window;

/// <summary>Types into the program's window through the X server, as a keyboard would.</summary>
internal static class Xdotool
{
    public static string? Path =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator)
            .Where(dir => dir.Length > 0)
            .Select(dir => System.IO.Path.Combine(dir, "xdotool"))
            .FirstOrDefault(File.Exists);

    /// <summary>Waits for the process's window, gives it the keyboard focus and returns its id.</summary>
    public static string FocusWindowOf(string display, int pid, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var (code, output) = Run(display, "search", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture));
            string? window = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && window is not null)
            {
                Run(display, "windowfocus", "--sync", window);
                return window;
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException($"no window of process {pid} appeared within {timeout.TotalSeconds} s");
    }

    /// <summary>Presses and lets go of a key at once (well inside one frame), as `xdotool key` does.</summary>
    public static void Key(string display, string key)
    {
        var (code, output) = Run(display, "key", key);
        Assert.True(code == 0, $"xdotool key {key} failed: {output}");
    }

    private static (int Code, string Output) Run(string display, params string[] args)
    {
        var start = new ProcessStartInfo(Path ?? throw new InvalidOperationException("xdotool is not installed (apt-get install xdotool)"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        string output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }
}
