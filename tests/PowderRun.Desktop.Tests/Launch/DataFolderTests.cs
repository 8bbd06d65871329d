/*
 * Checks the order in which DataFolder.Resolve looks for the data folder: the given path
 * unchanged, then an absolute XDG_DATA_HOME, then HOME.
 */
using PowderRun.Desktop.Launch;

namespace PowderRun.Desktop.Tests.Launch;

public class DataFolderTests
{
    [Theory]
    [InlineData("/given", "/xdg", "/home/ann", "/given")]
    [InlineData(null, "/xdg", "/home/ann", "/xdg/powderrun")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/powderrun")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/powderrun")]
    [InlineData(null, "relative/dir", "/home/ann", "/home/ann/.local/share/powderrun")]
    public void FolderFollowsTheCommandLineThenXdgThenHome(string? given, string? xdg, string home, string expected)
    {
        // The expected paths are Unix ones, so on Windows each row passes without checking
        // anything.
        if (OperatingSystem.IsWindows())
            return;
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, DataFolder.Resolve(given, Env));
    }
}
