/*
 * Checks that TrueTypeCheck.IsTrueType accepts a whole system font and refuses damaged or foreign
 * data with a reason. Directory builds small files that hold little more than a header and table
 * records, enough to reach one refusal at a time.
 */
using System.Buffers.Binary;
using PowderRun.Desktop.Rendering;

namespace PowderRun.Desktop.Tests.Rendering;

public class TrueTypeCheckTests
{
    /// <summary>
    /// The last two cases have the version number Directory writes, but are only 12 bytes long. One
    /// announces nine tables, whose records alone would need 9 * 16 = 144 more bytes; the other
    /// announces none.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "too short")]
    [InlineData(new byte[] { 0x4F, 0x54, 0x54, 0x4F, 0, 1, 0, 0, 0, 0, 0, 0 }, "not a TrueType font")]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 0 }, "not a TrueType font")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 }, "cut short")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "cut short")]
    public void HeadersThatAreNotTrueTypeAreRefused(byte[] data, string problem)
    {
        Assert.False(TrueTypeCheck.IsTrueType(data, out string why));
        Assert.Contains(problem, why);
    }

    [Fact]
    public void ATableReachingPastTheEndIsRefused()
    {
        // Two records make a file of 12 + 2 * 16 = 44 bytes. The first table ends at 32, inside
        // it, while the second would end at 428.
        var data = Directory(("cmap", 28, 4), ("glyf", 28, 400));
        Assert.False(TrueTypeCheck.IsTrueType(data, out string why));
        Assert.Contains("'glyf' table lies past the end", why);
    }

    [Fact]
    public void AFontWithoutOutlinesIsRefused()
    {
        // The one table ends at byte 32, exactly the file's length, so it passes the bounds check
        // and the missing table is what gets reported.
        var data = Directory(("cmap", 28, 4));
        Assert.False(TrueTypeCheck.IsTrueType(data, out string why));
        Assert.Contains("no 'head' table", why);
    }

    [SystemFontFact]
    public void ASystemFontPassesAndItsFirstKilobyteDoesNot()
    {
        var (regular, _) = FontLocator.Find(null, File.Exists);
        var font = File.ReadAllBytes(regular!);
        Assert.True(TrueTypeCheck.IsTrueType(font, out string why), why);
        Assert.False(TrueTypeCheck.IsTrueType(font.AsSpan(0, 1024), out _));
        // and the rasteriser is never handed the cut file
        string cut = Path.Combine(Path.GetTempPath(), $"powderrun-cut-{Guid.NewGuid():N}.ttf");
        try
        {
            File.WriteAllBytes(cut, font[..1024]);
            // The cut file must give null, not an exception.
            Assert.Null(FontAtlas.Build(cut, 32, RaylibFonts.Codepoints()));
        }
        finally
        {
            File.Delete(cut);
        }
    }

    /// <summary>A TrueType header and table directory with the given records, then padding to 32 bytes.</summary>
    private static byte[] Directory(params (string Tag, uint Offset, uint Length)[] tables)
    {
        var data = new byte[Math.Max(32, 12 + tables.Length * 16)];
        BinaryPrimitives.WriteUInt32BigEndian(data, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(4), (ushort)tables.Length);
        for (int i = 0; i < tables.Length; i++)
        {
            // A record is 16 bytes: tag, checksum, offset, length. Bytes 4 to 7, the checksum,
            // stay zero.
            var record = data.AsSpan(12 + i * 16, 16);
            System.Text.Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(record);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], tables[i].Offset);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], tables[i].Length);
        }
        return data;
    }
}
