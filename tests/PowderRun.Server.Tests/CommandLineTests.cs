/*
 * Runs the server program with given arguments and checks how it ends: help exits with 0 and lists
 * the options on standard output, while arguments it cannot use exit with 2 and put the usage on
 * the error stream.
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
    /// An unknown option, a misspelt one, a stray word and a known option without its value.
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
