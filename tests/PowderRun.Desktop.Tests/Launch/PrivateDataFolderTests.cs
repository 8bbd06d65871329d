/*
 * Checks, on a real temporary folder, that one call to PrivateDataFolder.Keep narrows the Unix
 * modes of the game's files and folders to the owner, while the unrelated notes.txt keeps its
 * mode.
 */
using PowderRun.Desktop.Launch;

namespace PowderRun.Desktop.Tests.Launch;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PrivateDataFolderTests : IDisposable
{
    private const UnixFileMode Open = (UnixFileMode)0b110_100_100;
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-data-").FullName;

    [Fact]
    public void TheGamesFilesLeftReadableByOthersBecomeThePlayersAloneAndOthersAreLeftAlone()
    {
        // A folder made by CreateTempSubdirectory starts as 0700 on Unix, so it is widened to 0755
        // first; otherwise the folder check below would pass even if Keep did nothing.
        File.SetUnixFileMode(_dir, (UnixFileMode)0b111_101_101);
        var game = new[] { "settings.json", "settings.json.bak", "log.txt", "art-cache/title-540.png", "runs/slope-3.run" };
        foreach (var name in game.Append("notes.txt"))
        {
            var path = Path.Combine(_dir, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "x");
            File.SetUnixFileMode(path, Open);
        }

        PrivateDataFolder.Keep(_dir);

        Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(_dir));
        Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(Path.Combine(_dir, "art-cache")));
        Assert.All(game, name => Assert.Equal((UnixFileMode)0b110_000_000, File.GetUnixFileMode(Path.Combine(_dir, name))));
        Assert.Equal(Open, File.GetUnixFileMode(Path.Combine(_dir, "notes.txt")));
        // and what the game makes from now on is its player's alone
        var made = Path.Combine(_dir, "settings.json.new");
        // Keep is not called again, so the 0600 mode must come from something still in force in
        // the process when the file is created.
        File.WriteAllText(made, "x");
        Assert.Equal((UnixFileMode)0b110_000_000, File.GetUnixFileMode(made));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
