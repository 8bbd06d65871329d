/*
 * Starts the program through dotnet run from a temporary folder and checks that a relative data
 * folder and screenshot path end up there, not in the project's folder. The project and its build
 * configuration are worked out from where the built DLL lies.
 */
using System.Diagnostics;

namespace PowderRun.Desktop.Tests.Window;

/// <summary>`dotnet run` started in some folder: relative paths on the command line mean that folder.</summary>
[Collection(WindowCollection.Name)]
public sealed class RunFromAnotherFolderTests : IDisposable
{
    private readonly DisplayFixture _display;
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-cwd-").FullName;

    public RunFromAnotherFolderTests(DisplayFixture display) => _display = display;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void RelativeDataFolderAndScreenshotLandWhereTheUserStands()
    {
        Assert.True(_display.Display is not null, _display.Problem);
        // Three steps up from the DLL's folder: project/bin/Debug/framework leads back to project,
        // and the parent's name, Debug, is the configuration used below.
        string project = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(DesktopProgram.DllPath)!, "..", "..", ".."));
        string configuration = new DirectoryInfo(Path.GetDirectoryName(DesktopProgram.DllPath)!).Parent!.Name;
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = _dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With --no-build the run uses what is already built, so the configuration must match that
        // build. Arguments after the bare -- go to the program.
        foreach (string arg in new[] { "run", "--no-build", "-c", configuration, "--project", project, "--",
                     "--data-dir", "mydata", "--screenshot", "shot.png", "--quit-after", "0.5" })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = _display.Display;
        using var process = Process.Start(start)!;
        // Errors are drained in the background while output is read; otherwise a full error pipe
        // could block the program and this read with it.
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(90)), "the program did not quit");
        Assert.True(process.ExitCode == 0, output + errors.Result);

        Assert.True(File.Exists(Path.Combine(_dir, "shot.png")), "the screenshot is not where the command was given");
        Assert.True(File.Exists(Path.Combine(_dir, "mydata", "log.txt")), "the data folder is not where the command was given");
    }
}
