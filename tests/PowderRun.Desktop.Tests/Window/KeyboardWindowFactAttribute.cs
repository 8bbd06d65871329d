namespace PowderRun.Desktop.Tests.Window;

/// <summary>
/// A window test that types with xdotool. Skipped, naming the package, where the window tests cannot run or
/// xdotool is missing, unless POWDERRUN_REQUIRE_DISPLAY=1 asks for a failure instead.
/// </summary>
public sealed class KeyboardWindowFactAttribute : FactAttribute
{
    public KeyboardWindowFactAttribute()
    {
        if (DisplayEnvironment.SkipReason() is { } reason)
            Skip = reason;
        else if (Xdotool.Path is null && !DisplayEnvironment.DisplayRequired)
            Skip = "needs xdotool to type into the window (apt-get install xdotool)";
    }
}
