namespace PowderRun.Desktop.Tests.Window;

/// <summary>Whether the window tests can have an X display: one already set, or Xvfb to start.</summary>
internal static class DisplayEnvironment
{
    public const string RequireVariable = "POWDERRUN_REQUIRE_DISPLAY";

    public static string? ExistingDisplay =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } display ? display : null;

    public static bool DisplayRequired => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>The Xvfb program on the PATH, or null.</summary>
    public static string? FindXvfb()
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            string candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason()
    {
        if (ExistingDisplay is not null || FindXvfb() is not null || DisplayRequired)
            return null;
        return "needs an X display: none is set and Xvfb is missing (install the xvfb package: apt-get install xvfb)";
    }
}
