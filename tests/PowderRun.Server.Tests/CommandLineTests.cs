/*
 * Checks how the server reads its command line. Help and refused options run through ServerExit,
 * which gives back the exit code and what was printed, while the listen address is read from the
 * configuration of an app that is built but never started.
 */
namespace PowderRun.Server.Tests;

public class CommandLineTests
{
    [Fact]
    public async Task HelpPrintsEveryOptionAndExitsCleanly()
    {
        var run = await ServerExit.RunAsync("--help");

        Assert.Equal(0, run.Code);
        foreach (var option in new[] { "--urls", "--data-dir", "--store", "--connection", "--cert", "--cert-password", "--rate-limit" })
        {
            Assert.Contains(option, run.Out);
        }
    }

    /// <summary>
    /// The rows are an unknown option, a misspelt one, a bare word and a known option without its
    /// value; the first error line must name the offending argument.
    /// </summary>
    [Theory]
    [InlineData("--port", "5080")]
    [InlineData("--data-dri", "/tmp/x")]
    [InlineData("serve")]
    [InlineData("--data-dir")]
    public async Task AnUnknownOptionIsRefusedWithTheUsage(params string[] args)
    {
        var run = await ServerExit.RunAsync(args);

        Assert.Equal(2, run.Code);
        Assert.StartsWith("powderrun-server: ", run.ErrorLines[0]);
        Assert.Contains(args[0], run.ErrorLines[0]);
        Assert.Contains("usage:", run.Error);
    }
}

public class ListenAddressTests
{
    [Theory]
    [InlineData(null, ServerApp.DefaultUrl)]
    [InlineData("http://127.0.0.1:6123", "http://127.0.0.1:6123")]
    public async Task WithoutUrlsTheServerListensWhereTheGameLooks(string? urls, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-server-");
        try
        {
            // A null row leaves --urls out altogether, so the expected address can only come from
            // the server's own default.
            string[] args = urls is null ? ["--data-dir", dir.FullName] : ["--urls", urls, "--data-dir", dir.FullName];
            await using var app = await ServerApp.BuildAsync(args);
            Assert.Equal(expected, app.Configuration["urls"]);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
