/*
 * Runs the check and simulate tools in process and passes run files from one to the other.
 * CheckCommand finds a run for each slope and writes it to the --out folder; SimulateCommand plays
 * a file again and compares the outcome with the result stored in it. Exit code 0 means success, 1
 * a result that does not match, and 2 bad arguments or an unreadable file.
 */
using PowderRun.Desktop.Tools;
using PowderRun.Race;

namespace PowderRun.Desktop.Tests.Tools;

public sealed class RunToolsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-tools-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Output, string Errors) Tool(Func<string[], TextWriter, TextWriter, int> run, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void CheckWritesRunsThatSimulateToTheirResults()
    {
        // Two jobs share three slopes, yet slope 4's line must still come first and the summary
        // last.
        var (code, output, _) = Tool(CheckCommand.Run, "--slopes", "4-6", "--out", _dir, "--jobs", "2");
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        Assert.Matches(@"^slope   4  gates 10  gold +time +\d+ \(0:\d\d\)  crashes \d+  search \d+\.\d\d s$", lines[0].TrimEnd('\r'));
        Assert.StartsWith("checked 3 slopes: 3 gold, 0 without gold, 0 not finished; search ", lines[3]);

        foreach (int slope in new[] { 4, 5, 6 })
        {
            // Slope numbers are padded to three digits in file names, so the fixed "00" suits only
            // slopes below 10.
            string file = Path.Combine(_dir, $"slope-00{slope}.run");
            var (simCode, simOutput, _) = Tool(SimulateCommand.Run, file);
            Assert.Equal(0, simCode);
            Assert.Contains("matches the file's result", simOutput);
        }
    }

    [Fact]
    public void SimulateSaysWhenARunDoesNotEndWithItsResult()
    {
        Tool(CheckCommand.Run, "--slopes", "7", "--out", _dir);
        string file = Path.Combine(_dir, "slope-007.run");
        var run = RunFile.Load(file);
        // Only the stated time moves by one. The rest is written back as loaded, so playing it
        // again still gives the old time code, and the two disagree.
        File.WriteAllText(file, (run with { TimeCode = run.TimeCode + 1 }).Write());

        var (code, output, _) = Tool(SimulateCommand.Run, file);
        Assert.Equal(1, code);
        Assert.Contains($"result {run.TimeCode} 0 3", output);
        Assert.Contains("does not match the file's result", output);
    }

    [Theory]
    [InlineData("powderrun-run 1\nslope 0\n", "line 2: the slope 0 is outside 1 to 250")]
    [InlineData("", "line 1: the file ends where the 'powderrun-run' line should be")]
    public void SimulateRefusesABrokenFileNamingTheLine(string text, string message)
    {
        string file = Path.Combine(_dir, "broken.run");
        File.WriteAllText(file, text);
        var (code, _, errors) = Tool(SimulateCommand.Run, file);
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }

    /// <summary>
    /// The ranges start below slope 1, run backwards or end above 250; then --jobs comes without
    /// --slopes, and last with zero jobs.
    /// </summary>
    [Theory]
    [InlineData("--slopes", "0-3")]
    [InlineData("--slopes", "9-2")]
    [InlineData("--slopes", "1-251")]
    [InlineData("--jobs", "4")]
    [InlineData("--slopes", "1-2", "--jobs", "0")]
    public void CheckRefusesBadArguments(params string[] args)
    {
        var (code, _, errors) = Tool(CheckCommand.Run, args);
        Assert.Equal(2, code);
        Assert.Contains(CheckCommand.Usage, errors);
    }
}
