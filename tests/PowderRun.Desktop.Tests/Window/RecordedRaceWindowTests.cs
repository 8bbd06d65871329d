/*
 * Plays a race in the real window with key presses scripted on the command line, then loads the
 * run file the program kept and replays it with SimulateCommand. The replay must give the same
 * result and finish as the file holds, so the outcome may not depend on the frame rate the window
 * happened to get.
 */
using PowderRun.Desktop.Tools;
using PowderRun.Race;

namespace PowderRun.Desktop.Tests.Window;

/// <summary>A race played in the real window at whatever frame rate it gets, then replayed headless.</summary>
[Collection(WindowCollection.Name)]
public sealed class RecordedRaceWindowTests : IDisposable
{
    /// <summary>
    /// Leaves room for starting and stopping around the 55 seconds the program is told to run.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(150);

    private readonly DisplayFixture _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-recorded-").FullName;

    public RecordedRaceWindowTests(DisplayFixture display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void ARaceRecordedInTheWindowReplaysHeadlessToItsOwnResult()
    {
        string data = Path.Combine(_dir, "data");
        // Taps of the steering keys and a jump during the run; the skier starts 4 s in.
        var result = DesktopProgram.Run(_display.Display, _dir, Timeout,
            "--data-dir", data, "--windowed", "360x640", "--screen", "Game", "--slope", "5",
            "--press", "5:Right", "--press", "5.4:Right", "--press", "7.1:Left", "--press", "7.2:Left",
            "--press", "9:Space", "--press", "12.05:Left", "--press", "15:Right", "--press", "20.5:Space",
            "--quit-after", "55");
        Assert.True(result.ExitCode == 0, result.All);

        string file = Path.Combine(data, RunStore.FolderName, "slope-005-last.run");
        Assert.True(File.Exists(file), "the race kept no run:\n" + result.All);
        var run = RunFile.Load(file);
        // Without both steering letters in the recording, the replay could match while proving
        // nothing about the scripted taps.
        Assert.Contains('L', run.Steer);
        Assert.Contains('R', run.Steer);

        var (replayed, finish, _) = SimulateCommand.Replay(run);
        Assert.Equal(run.Result, replayed);
        Assert.Equal(run.Finish, finish);
        // The data folder starts empty for this test, so the run has no earlier one to beat.
        Assert.True(File.Exists(Path.Combine(data, RunStore.FolderName, "slope-005-best.run")), "the first run of a slope is its best");
    }
}
