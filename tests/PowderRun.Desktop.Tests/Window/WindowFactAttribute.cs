namespace PowderRun.Desktop.Tests.Window;

/// <summary>
/// A test that opens the real window. It is skipped, naming the package to install, where there is neither
/// a display nor Xvfb, unless POWDERRUN_REQUIRE_DISPLAY=1 asks for a failure instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayEnvironment.SkipReason() is { } reason)
            Skip = reason;
    }
}
