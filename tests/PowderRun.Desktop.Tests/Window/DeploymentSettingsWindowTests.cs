/*
 * Starts a copy of the built program on the fixture's display with a settings file it must refuse.
 * The program has to exit with code 1 and name the file and the setting, before its first frame
 * and without writing a saved game.
 */
using PowderRun.Desktop.Launch;

namespace PowderRun.Desktop.Tests.Window;

/// <summary>The deployment settings are read while the window opens; a broken file still stops the game.</summary>
[Collection(WindowCollection.Name)]
public sealed class DeploymentSettingsWindowTests : IDisposable
{
    private readonly DisplayFixture _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-deployment-").FullName;

    public DeploymentSettingsWindowTests(DisplayFixture display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void ABrokenSettingsFileStopsTheGameWithItsReasonAndLeavesTheSaveAlone()
    {
        Assert.True(_display.Display is not null, _display.Problem);
        string program = DesktopProgram.CopyTo(Path.Combine(_dir, "program"));
        string settings = Path.Combine(program, AppSettingsFile.FileName);
        // CopyTo leaves this file out while linking most others, so the write makes a new file in
        // the copy and does not reach the build folder through a link.
        File.WriteAllText(settings, """{ "SaveSalt": "short" }""");
        string data = Path.Combine(_dir, "data");

        // Should the settings be accepted after all, --quit-after lets the program end by itself,
        // and the exit code fails the test before the 60 second limit.
        var result = DesktopProgram.RunProgram(Path.Combine(program, "PowderRun.Desktop.dll"), _display.Display, _dir,
            TimeSpan.FromSeconds(60), null, "--data-dir", data, "--quit-after", "5", "--stats");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains($"{settings}: cannot use the deployment settings: SaveSalt", result.Errors);
        Assert.DoesNotContain("Unhandled", result.All);
        Assert.DoesNotContain("first frame", result.Output);
        Assert.False(File.Exists(Path.Combine(data, PlayCommand.SettingsFileName)), "a saved game was written with settings that could not be read");
    }
}
