using Microsoft.Playwright;

namespace PowderRun.Server.Tests.Friends;

/// <summary>The system's Chromium driven by Playwright (no browser download), headless.</summary>
public static class SystemChromium
{
    public static string? Path { get; } =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .SelectMany(dir => new[] { "chromium", "chromium-browser" }.Select(name => System.IO.Path.Combine(dir, name)))
            .FirstOrDefault(File.Exists);

    public static async Task<(IPlaywright Playwright, IBrowser Browser)> LaunchAsync()
    {
        var playwright = await Playwright.CreateAsync();
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Path ?? throw new InvalidOperationException("POWDERRUN_REQUIRE_BROWSER=1 but there is no chromium on PATH"),
            Headless = true,
            // the sandbox needs user namespaces that root does not get
            Args = Environment.UserName == "root" ? ["--no-sandbox"] : [],
        });
        return (playwright, browser);
    }

    /// <summary>Saves a picture of the page when POWDERRUN_SHOTS names a folder, for looking at.</summary>
    public static async Task ShotAsync(IPage page, string name)
    {
        if (Environment.GetEnvironmentVariable("POWDERRUN_SHOTS") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            await page.ScreenshotAsync(new PageScreenshotOptions { Path = System.IO.Path.Combine(dir, name + ".png"), FullPage = true });
        }
    }
}
