/*
 * Compares two parsers of the run file text by feeding both the same input and requiring the same
 * outcome. Outcome turns a parse into one string, either the run's contents or the refusal's line
 * and message, and AssertAgree compares those strings with the line-split reader as the reference.
 * The tests differ only in how they damage the good file: one line replaced, text appended, line
 * breaks converted, the file cut short, or random edits.
 */
using PowderRun.Race;

namespace PowderRun.Tests.Race;

/// <summary>
/// The in-place reader gives, for every file, what the line-split reader gave: the same run, or the same
/// refusal on the same line with the same words.
/// </summary>
public sealed class RunFileReaderAgreementTests
{
    private static string Good => BotRuns.For(12).Write();

    /// <summary>
    /// Only RunFileException counts as a refusal. Any other exception, such as an index out of
    /// range, escapes and fails the test even if both readers would throw it.
    /// </summary>
    private static string Outcome(Func<string, RunFile> parse, string text)
    {
        try
        {
            var run = parse(text);
            // Steer and the jumps are added beside the rewritten text, so a difference in those
            // parsed values shows even if Write were to give the same text for both.
            return $"run {run.Write()} steer {run.Steer} jumps {string.Join(',', run.Jumps)}";
        }
        catch (RunFileException error)
        {
            return $"refused at {error.Line}: {error.Message}";
        }
    }

    private static void AssertAgree(string text)
    {
        var expected = Outcome(LineSplitRunFileReader.Parse, text);
        Assert.Equal(expected, Outcome(RunFileReader.Parse, text));
    }

    /// <summary>Replaces line <paramref name="line"/> (1-based) of the good file.</summary>
    private static string WithLine(int line, string replacement)
    {
        // Splitting on '\n' alone keeps any '\r' inside the line. The replacements hold no '\n',
        // so the lines after the changed one keep their numbers.
        var lines = Good.Split('\n');
        lines[line - 1] = replacement;
        return string.Join('\n', lines);
    }

    public static TheoryData<int, string> ChangedLines => new()
    {
        // extra and missing fields, extra spaces
        { 1, "powderrun-run 1 1" }, { 1, "powderrun-run" }, { 1, "  powderrun-run   1  " }, { 1, "powderrun-run 01" },
        { 2, "slope 12 12" }, { 2, "slope" }, { 2, "" }, { 2, "   " }, { 2, "slope  12" },
        { 6, "jump" }, { 6, "jump  " }, { 6, "jump 1  2   3" }, { 6, "jump 5 5" }, { 6, "jump -1" },
        { 8, "result 52 0 3 1" }, { 8, "result  52  0  3 " }, { 11, "1 -120 60 30 9" }, { 11, "1 -120" }, { 11, "" },
        // huge and odd numbers
        { 2, "slope 99999999999999999999" }, { 2, "slope +12" }, { 2, "slope -0" }, { 2, "slope 0x0C" }, { 2, "slope 1e1" },
        { 4, "seed 2147483648" }, { 4, "seed -2147483648" }, { 4, "seed 2147483647" }, { 7, "finish 10000001" },
        { 8, "result 999999 0 3" }, { 8, "result 1000000 0 3" }, { 11, "1 -100001 60 30" }, { 11, "1 -120 100000 30" },
        // non-ASCII, control characters, tabs
        { 2, "slope １２" }, { 2, "slope ١٢" }, { 2, "slope 12\0" }, { 2, "slope\t12" }, { 2, "slope 12\t" },
        { 2, "slöpe 12" }, { 2, "slope 12\u00a0" }, { 2, "\u00a0slope 12" }, { 5, "steer ..Ł" }, { 5, "steer .\uD83D\uDE00" },
        { 1, "powderrun-run 1 " + new string('é', 60) }, { 2, "slope " + new string('7', 60) },
        // carriage returns away from the line's end
        { 2, "slope 12\r" }, { 2, "slope\r12" }, { 2, "\rslope 12" }, { 11, "1 -120 60 30\r\r" },
    };

    [Theory]
    [MemberData(nameof(ChangedLines))]
    public void AChangedLineGetsTheSameAnswer(int line, string replacement) => AssertAgree(WithLine(line, replacement));

    public static TheoryData<string> Endings => new()
    {
        "", "\n", "\r\n", "\n\n", "\r\n\r\n", "\r", "\n\r", " ", "\n \n\t\n", "\n\u00a0", "\nx", "\n\n\n1 2 3 4", "\0",
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void TextAfterTheLastRowGetsTheSameAnswer(string ending)
    {
        // The empty ending makes this the untouched good file. The next call strips the final
        // newline first, so the ending then lands on the last row itself: "x" follows its last
        // number directly.
        AssertAgree(Good + ending);
        AssertAgree(Good.TrimEnd('\n') + ending);
    }

    [Fact]
    public void WindowsLineBreaksAndEmptyFilesGetTheSameAnswer()
    {
        AssertAgree(Good.Replace("\n", "\r\n"));
        AssertAgree(Good.Replace("\n", "\r"));
        AssertAgree(Good.Replace("\n", "\n\r"));
        AssertAgree("");
        AssertAgree("\n");
        AssertAgree(new string('\n', 3));
        // One ASCII character more than MaxBytes is over the limit whether characters or UTF-8
        // bytes are counted.
        AssertAgree(new string('x', RunFileReader.MaxBytes + 1));
    }

    [Fact]
    public void AFileCutAnywhereGetsTheSameAnswer()
    {
        var text = Good;
        // The bound is inclusive: length 0 is the empty file and the last pass is the whole one.
        for (int length = 0; length <= text.Length; length++)
            AssertAgree(text[..length]);
    }

    [Fact]
    public void AFileWithRandomEditsGetsTheSameAnswer()
    {
        // characters a broken or hostile file is made of: separators, signs, digits, letters, non-ASCII
        const string alphabet = " \n\r\t\0-+0123456789LR.xé１\u00a0";
        // The fixed seed repeats the same edits on each run with the same runtime, so a failure
        // can be reproduced.
        var random = new Random(20270101);
        var text = Good;
        for (int i = 0; i < 3000; i++)
        {
            var edited = new System.Text.StringBuilder(text);
            // The upper bound of Next is exclusive, so each copy gets one, two or three edits.
            // They build on each other, and a later edit may undo or move an earlier one.
            for (int edits = random.Next(1, 4); edits > 0; edits--)
            {
                int at = random.Next(edited.Length);
                char c = alphabet[random.Next(alphabet.Length)];
                switch (random.Next(3))
                {
                    case 0: edited[at] = c; break;
                    // The position is below the current length, so an insert never lands after the
                    // last character; the endings test covers that place.
                    case 1: edited.Insert(at, c); break;
                    default: edited.Remove(at, 1); break;
                }
            }
            AssertAgree(edited.ToString());
        }
    }
}
