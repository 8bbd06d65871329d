/*
 * Pins down the text forms that SaveCodec uses for number lists and dates, including how it reads
 * damaged text. Lists are written with a tilde after each entry and read back by position, and
 * dates are written as tick counts. The methods are static and work only on their arguments, so
 * the one shared thing a test changes is the culture, which it restores.
 */
using System.Globalization;
using PowderRun.State;

namespace PowderRun.Tests.State;

public class SaveCodecTests
{
    /// <summary>
    /// The count and the array's length both set a limit: three values with count 2 give two
    /// entries, and two values with count 5 give two as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 105, 48, 0 }, 4, "0~105~48~0~")]
    [InlineData(new[] { -3, 7 }, 2, "-3~7~")]
    [InlineData(new[] { 1, 2, 3 }, 2, "1~2~")]
    [InlineData(new[] { 1, 2 }, 5, "1~2~")]
    [InlineData(new int[0], 251, "")]
    public void ListTextEndsEveryEntryWithATilde(int[] values, int count, string expected)
    {
        Assert.Equal(expected, SaveCodec.ListText(values, count));
    }

    /// <summary>
    /// Reading is laxer than writing: the last tilde may be missing and a plus sign is accepted,
    /// but a leading space is refused. 99999999999 is too large for an int and is skipped like any
    /// other unusable piece, so the 3 after it still lands at index 2.
    /// </summary>
    [Theory]
    [InlineData("~~5~", new[] { 0, 0, 5, 0, 0 })]
    [InlineData("0~105~48~0~", new[] { 0, 105, 48, 0, 0 })]
    [InlineData("3~2", new[] { 3, 2, 0, 0, 0 })]
    [InlineData("", new[] { 0, 0, 0, 0, 0 })]
    // Pieces that are not decimal integers are skipped; the rest still land at their index.
    [InlineData("1~x~3~1.5~ 4~9", new[] { 1, 0, 3, 0, 0, 9 })]
    [InlineData("1~99999999999~3~", new[] { 1, 0, 3, 0, 0 })]
    [InlineData("-1~+2~", new[] { -1, 2, 0, 0, 0 })]
    // More pieces than entries: the extra ones are ignored.
    [InlineData("1~2~3~4~5~6~7~8~", new[] { 1, 2, 3, 4, 5 })]
    public void ReadListSetsEachPieceAtItsIndex(string text, int[] expected)
    {
        var target = new int[expected.Length];
        SaveCodec.ReadList(text, target);
        Assert.Equal(expected, target);
    }

    /// <summary>
    /// Starts from sevens because in a zeroed array an entry left alone would look the same as one
    /// set to 0. The text splits into four pieces, and the fourth has no entry to go to.
    /// </summary>
    [Fact]
    public void ReadListLeavesEntriesOfEmptyPiecesAlone()
    {
        int[] target = [7, 7, 7];
        SaveCodec.ReadList("~1~~", target);
        Assert.Equal([7, 1, 7], target);
    }

    /// <summary>
    /// Being a number is not enough: 9223372036854775807 fits a long but lies beyond the last tick
    /// a DateTime can hold, and -5 lies before the first.
    /// </summary>
    [Theory]
    [InlineData("638760000000000000", 638760000000000000L)]
    [InlineData("0", 0L)]
    [InlineData("", 0L)]
    [InlineData("abc", 0L)]
    [InlineData("12.5", 0L)]
    [InlineData("-5", 0L)]
    [InlineData("9223372036854775807", 0L)]
    [InlineData("99999999999999999999999", 0L)]
    [InlineData(null, 0L)]
    public void TicksTextsThatDoNotMakeADateGiveTickZero(string? text, long ticks)
    {
        Assert.Equal(ticks, SaveCodec.ParseTicks(text).Ticks);
    }

    /// <summary>
    /// German number formats group digits with dots, which would make the tick text unreadable
    /// later. The 345 milliseconds check that parts of a second survive.
    /// </summary>
    [Fact]
    public void TicksRoundTripUnderACommaDecimalCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var time = new DateTime(2026, 12, 24, 18, 45, 12, 345);
            string text = SaveCodec.TicksText(time);
            Assert.Equal(time.Ticks.ToString(CultureInfo.InvariantCulture), text);
            Assert.DoesNotContain(".", text);
            Assert.Equal(time, SaveCodec.ParseTicks(text));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
