namespace PowderRun.Server.Tests.Friends;

/// <summary>
/// A test that drives the system's Chromium; skipped when there is none, unless
/// POWDERRUN_REQUIRE_BROWSER=1 makes it run (and fail) all the same.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class BrowserFactAttribute : FactAttribute
{
    public override string? Skip
    {
        get => SystemChromium.Path is null && Environment.GetEnvironmentVariable("POWDERRUN_REQUIRE_BROWSER") != "1"
            ? "no chromium on PATH (apt-get install chromium) to run the page tests in"
            : null;
        set { }
    }
}
