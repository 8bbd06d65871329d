/*
 * Checks that a run written as text reads back to the same text, and that damaged text is refused
 * with a RunFileException carrying the 1-based line where reading failed. The tests start from a
 * good run for slope 12, damage one line or cut the end off, and parse the result. The last test
 * stands apart from the file format: it ranks two results by trophy first and by time second.
 */
using PowderRun.Race;

namespace PowderRun.Tests.Race;

public sealed class RunFileTests
{
    [Fact]
    public void ARunFileReadsBackAsWritten()
    {
        var run = BotRuns.For(12);
        string text = run.Write();
        var back = RunFile.Parse(text);
        Assert.Equal(text, back.Write());
        Assert.StartsWith("powderrun-run 1\nslope 12\nstart-x 0\nseed 7\nsteer ", text);
        Assert.Contains($"\nrows {run.Rows.Length}\n8 -360 720 ", text);
    }

    /// <summary>Replaces line <paramref name="line"/> (1-based) of a good run file.</summary>
    private static string WithLine(int line, string replacement)
    {
        var lines = BotRuns.For(12).Write().Split('\n');
        lines[line - 1] = replacement;
        return string.Join('\n', lines);
    }

    public static TheoryData<int, string, int, string> BrokenFiles => new()
    {
        { 1, "powderrun-run 2", 1, "version 2" },
        { 1, "some other file", 1, "expected a 'powderrun-run' line" },
        { 2, "slope 17x", 2, "\"17x\" is not a whole number" },
        { 2, "slope 251", 2, "outside 1 to 250" },
        { 2, "slope 13", 11, "not slope 13's" },
        { 3, "start-x 400", 3, "start-x 400 is outside" },
        { 5, "steer ..LX", 5, "not 'X'" },
        { 5, "steer ...", 5, "steering steps, not 3" },
        { 6, "jump 40 20", 6, "must rise" },
        { 8, "result 175 0 3", 8, "75 seconds" },
        { 8, "result 52 0", 8, "takes 3 values, not 2" },
        { 8, "result 52 0 4", 8, "the trophy 4 is outside 0 to 3" },
        { 9, "rows 3", 9, "has 64 rows, not 3" },
        { 11, "1 -120 60", 11, "4 numbers" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileIsRefusedNamingItsLine(int line, string replacement, int errorLine, string reason)
    {
        var error = Assert.Throws<RunFileException>(() => RunFile.Parse(WithLine(line, replacement)));
        Assert.Equal(errorLine, error.Line);
        Assert.Contains(reason, error.Message);
        Assert.StartsWith($"line {errorLine}: ", error.Message);
    }

    [Fact]
    public void ACourseMovedOnAnyRowIsNotTheSlopes()
    {
        var lines = BotRuns.For(12).Write().Split('\n');
        // Row 3 is a gate: move it one unit.
        var f = lines[12].Split(' ');
        f[1] = (int.Parse(f[1]) + 1).ToString();
        lines[12] = string.Join(' ', f);
        var error = Assert.Throws<RunFileException>(() => RunFile.Parse(string.Join('\n', lines)));
        Assert.Equal(13, error.Line);
        Assert.Contains("row 3 of slope 12 is at x", error.Message);
    }

    [Fact]
    public void ATruncatedFileSaysWhereItEnds()
    {
        var text = BotRuns.For(12).Write();
        var error = Assert.Throws<RunFileException>(() => RunFile.Parse(text[..text.IndexOf("\nrows", StringComparison.Ordinal)]));
        Assert.Equal(9, error.Line);
        Assert.Contains("'rows' line", error.Message);
    }

    [Theory]
    [InlineData(3, 52, 2, 60, true)]   // a better trophy wins even if slower
    [InlineData(3, 52, 3, 51, false)]  // same trophy, faster wins
    [InlineData(3, 52, 3, 52, false)]  // a tie keeps the old one
    [InlineData(2, 40, 3, 90, false)]
    public void TheBestRunIsTheFastestAtTheBestTrophy(int trophyA, int timeA, int trophyB, int timeB, bool aBeatsB)
    {
        Assert.Equal(aBeatsB, new RunResult(timeA, 0, trophyA).Beats(new RunResult(timeB, 0, trophyB)));
    }
}
