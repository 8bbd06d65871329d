namespace PowderRun.Desktop.Launch;

/// <summary>Where the saved game, the settings and the log live.</summary>
internal static class DataFolder
{
    /// <summary>
    /// The folder given on the command line, else <c>$XDG_DATA_HOME/powderrun</c>, else
    /// <c>~/.local/share/powderrun</c> (<c>%APPDATA%\PowderRun</c> on Windows).
    /// </summary>
    public static string Resolve(string? fromCommandLine, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(fromCommandLine))
            return Path.GetFullPath(fromCommandLine);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "PowderRun");
        // a relative XDG_DATA_HOME is invalid and must be ignored
        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "powderrun");
        string home = environment("HOME") is { Length: > 0 } h
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "powderrun");
    }
}
