/*
 * Runs CourseCommand in process with string writers and checks its listing, a header line followed
 * by one line for each row. A good slope number returns 0; bad arguments return 2, with a message
 * on the error writer and nothing on the output.
 */
using System.Globalization;
using PowderRun.Desktop.Tools;

namespace PowderRun.Desktop.Tests.Tools;

public class CourseCommandTests
{
    [Fact]
    public void PrintsEveryGeneratedRowOfSlopeOne()
    {
        // Swedish writes negative numbers with U+2212; the listing must not.
        var previous = CultureInfo.CurrentCulture;
        // The culture belongs to the thread, so the finally block puts it back before other tests
        // can run under it.
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
        try
        {
            var output = new StringWriter();
            int code = CourseCommand.Run(["1"], output, new StringWriter());

            string[] lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.TrimEnd('\r')).ToArray();
            Assert.Equal(0, code);
            Assert.Equal("slope 1 gates 10 rows 49 shown 44 state 1484941190", lines[0]);
            // The header comes first, so row n is at lines[n + 1]: 49 rows make 50 lines, and row
            // 39 is lines[40].
            Assert.Equal(50, lines.Length);
            Assert.Equal("0 8 start 0", lines[1]);
            Assert.Equal("1 1 tree 252", lines[2]);
            Assert.Equal("2 2 mogul 64", lines[3]);
            Assert.Equal("3 4 gate2 -352", lines[4]);
            Assert.Equal("7 3 gate -119", lines[8]);
            Assert.Equal("39 7 finish -360", lines[40]);
            Assert.Equal("48 1 tree -155", lines[49]);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// In these cases rows are four per gate plus nine, such as 35 * 4 + 9 = 149, and five fewer
    /// are shown. The prefix stops before the state's value, which is not checked here.
    /// </summary>
    [Theory]
    [InlineData(50, "slope 50 gates 35 rows 149 shown 144 state ")]
    [InlineData(250, "slope 250 gates 35 rows 149 shown 144 state ")]
    [InlineData(10, "slope 10 gates 15 rows 69 shown 64 state ")]
    public void HeaderNamesGatesAndRows(int slope, string headerStart)
    {
        var output = new StringWriter();
        Assert.Equal(0, CourseCommand.Run([slope.ToString(CultureInfo.InvariantCulture)], output, new StringWriter()));
        Assert.StartsWith(headerStart, output.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("251")]
    [InlineData("-1")]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    [InlineData("1 2")]
    public void BadArgumentsGiveAnErrorAndNoCourse(string commandLine)
    {
        // The empty case becomes no arguments at all and "1 2" becomes two; the others reach the
        // command as one.
        string[] args = commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(2, CourseCommand.Run(args, output, errors));
        Assert.Equal("", output.ToString());
        Assert.NotEqual("", errors.ToString().Trim());
    }
}
