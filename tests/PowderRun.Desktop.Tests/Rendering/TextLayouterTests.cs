/*
 * Checks how TextLayouter.Build breaks UTF-8 text into lines and measures them, without needing a
 * font, because TenPerByte gives each byte a fixed width. Build fills a TextLayout with bytes,
 * line starts and widths, and Lines turns that back into strings for comparison.
 */
using System.Text;
using PowderRun.Desktop.Rendering;

namespace PowderRun.Desktop.Tests.Rendering;

public unsafe class TextLayouterTests
{
    /// <summary>Every byte is 10 units wide at size 10, so widths are easy to reckon.</summary>
    private readonly struct TenPerByte : ILineMeasure
    {
        public float Width(byte* line, float fontSize)
        {
            // The pointer carries no length, so each line must end in a zero byte before it is
            // measured.
            int n = 0;
            while (line[n] != 0)
                n++;
            return n * fontSize;
        }
    }

    /// <summary>
    /// "the quick" is 9 bytes, 90 units: it fits a limit of exactly 90 but not 80. A limit of 0
    /// turns wrapping off, and a word wider than the limit stays whole.
    /// </summary>
    [Theory]
    [InlineData("Slope #17", 0, new[] { "Slope #17" })]
    [InlineData("one\ntwo", 0, new[] { "one", "two" })]
    [InlineData("one\r\ntwo", 0, new[] { "one", "two" })]
    [InlineData("a\n\nb", 0, new[] { "a", "", "b" })]
    [InlineData("", 0, new[] { "" })]
    [InlineData("the quick brown fox", 100, new[] { "the quick", "brown fox" })]
    [InlineData("the quick brown fox", 90, new[] { "the quick", "brown fox" })]
    [InlineData("the quick brown fox", 80, new[] { "the", "quick", "brown", "fox" })]
    [InlineData("unbreakable words", 40, new[] { "unbreakable", "words" })]
    [InlineData("wrap\nand split here", 100, new[] { "wrap", "and split", "here" })]
    public void TextIsBrokenAtLineFeedsAndSpaces(string text, float wrapWidth, string[] expected)
    {
        var layout = new TextLayout();
        TextLayouter.Build(layout, Encoding.UTF8.GetBytes(text + "\0"), 10, wrapWidth, new TenPerByte());
        Assert.Equal(expected, Lines(layout));
        for (int i = 0; i < layout.LineCount; i++)
            Assert.Equal(Encoding.UTF8.GetByteCount(expected[i]) * 10, layout.LineWidths[i]);
    }

    [Fact]
    public void ALayoutIsReusedForLongerText()
    {
        var layout = new TextLayout();
        TextLayouter.Build(layout, "a b c d e f g h"u8, 10, 30, new TenPerByte());
        // The first text gave four short lines; this one is a single line of 202 bytes, so the
        // reused layout must hold more bytes and forget the old lines.
        TextLayouter.Build(layout, Encoding.UTF8.GetBytes(new string('x', 200) + " y"), 10, 0, new TenPerByte());
        Assert.Equal([new string('x', 200) + " y"], Lines(layout));
    }

    [Fact]
    public void MultiByteLettersStayWhole()
    {
        var layout = new TextLayout();
        // Width counts bytes, not letters: "Müller" is 7 bytes and just fits 70.
        TextLayouter.Build(layout, Encoding.UTF8.GetBytes("Müller Öl"), 10, 70, new TenPerByte());
        Assert.Equal(["Müller", "Öl"], Lines(layout));
    }

    private static string[] Lines(TextLayout layout)
    {
        var lines = new string[layout.LineCount];
        for (int i = 0; i < layout.LineCount; i++)
        {
            int start = layout.LineStarts[i];
            int end = Array.IndexOf(layout.Bytes, (byte)0, start);
            lines[i] = Encoding.UTF8.GetString(layout.Bytes, start, end - start);
        }
        return lines;
    }
}
