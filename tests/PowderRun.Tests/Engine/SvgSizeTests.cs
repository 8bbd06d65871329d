/*
 * Checks that the game's own SVG size reader agrees with System.Xml, both on the shipped pictures
 * and on handwritten edge cases. XmlReaderSize is the yardstick: it takes width and height from
 * the root element, fills gaps from the viewBox and turns any failure into a FormatException. Both
 * readers get the same bytes and must give the same size or the same type of exception.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Xml;
using PowderRun.Engine.Rendering;

namespace PowderRun.Tests.Engine;

public class SvgSizeTests
{
    public static TheoryData<string> ArtFiles()
    {
        var data = new TheoryData<string>();
        string art = Path.Combine(AppContext.BaseDirectory, "content", "art");
        // Ordinal sorting keeps the test cases in the same order on every machine and culture.
        foreach (var file in Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(art, file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ArtFiles))]
    public void EveryPictureOfTheGameHasTheSizeAnXmlReaderFinds(string file)
    {
        byte[] svg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "art", file));
        Assert.Equal(XmlReaderSize(svg), SvgSize.Read(new MemoryStream(svg)));
    }

    /// <summary>
    /// Null sizes mean that a FormatException is expected. In the prefixed case the width of 100%
    /// is no usable length, so 40 comes from the viewBox while the height stays 5. Character
    /// references are resolved, so "&amp;#49;&amp;#x32;" reads as 12, and foo:width is a different
    /// attribute. Damage after the root's start tag does not matter.
    /// </summary>
    [Theory]
    [InlineData("<svg width=\"12\" height=\"8\"/>", 12f, 8f)]
    [InlineData("\uFEFF<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<!-- drawn by hand -->\n<svg xmlns=\"http://www.w3.org/2000/svg\" width='30px' height = \"20\">", 30f, 20f)]
    [InlineData("<!DOCTYPE svg PUBLIC \"-//W3C//DTD SVG 1.1//EN\" \"http://www.w3.org/Graphics/SVG/1.1/DTD/svg11.dtd\" [ <!ENTITY e \"]>\"> ]><svg viewBox=\"0 0 64 32\">", 64f, 32f)]
    [InlineData("<svg:svg xmlns:svg=\"http://www.w3.org/2000/svg\" width=\"100%\" height=\"5\" viewBox=\"0,0,\n40,\t50\"/>", 40f, 5f)]
    [InlineData("<svg width=\"&#49;&#x32;\" height=\"1e1\" xmlns:foo=\"urn:x\" foo:width=\"99\">", 12f, 10f)]
    [InlineData("<?xml version=\"1.0\"?><svg width=\"2\" height=\"3\"><g><broken", 2f, 3f)]
    [InlineData("<html width=\"2\" height=\"3\"/>", null, null)]
    [InlineData("", null, null)]
    [InlineData("   <!-- nothing but a comment -->  ", null, null)]
    [InlineData("<svg width=\"0\" height=\"3\"/>", null, null)]
    [InlineData("<svg width=\"-2\" height=\"3\" viewBox=\"0 0 4 5\"/>", null, null)]
    [InlineData("<svg width=\"abc\" height=\"3\"/>", null, null)]
    [InlineData("<svg width=\"2\" width=\"2\" height=\"3\"/>", null, null)]
    [InlineData("<svg width=\"2\"height=\"3\"/>", null, null)]
    [InlineData("<svg width=\"&unknown;\" height=\"3\"/>", null, null)]
    [InlineData("<svg width=\"2\" height=\"3", null, null)]
    [InlineData("<svg width=2 height=3>", null, null)]
    [InlineData("text first <svg width=\"2\" height=\"3\"/>", null, null)]
    [InlineData("<!-- never closed <svg width=\"2\" height=\"3\"/>", null, null)]
    public void ADocumentsBeginningGivesTheSizeOrAFormatErrorAsAnXmlReaderWould(string document, float? width, float? height)
    {
        byte[] svg = Encoding.UTF8.GetBytes(document);
        if (width is null)
        {
            // The table row itself is tested against System.Xml first, so a wrong expectation
            // fails here too.
            Assert.Throws<FormatException>(() => XmlReaderSize(svg));
            Assert.Throws<FormatException>(() => SvgSize.Read(new MemoryStream(svg)));
            return;
        }
        var expected = new Vector2(width.Value, height!.Value);
        Assert.Equal(expected, XmlReaderSize(svg));
        Assert.Equal(expected, SvgSize.Read(new MemoryStream(svg)));
    }

    // the size as System.Xml reads the root element, which the game's reader must agree with
    private static Vector2 XmlReaderSize(byte[] svg)
    {
        // By default XmlReader throws on a DOCTYPE, so it is ignored instead. Without a resolver,
        // nothing is fetched from outside.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(new MemoryStream(svg), settings);
        try
        {
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element)
                    continue;
                // The local name leaves out the prefix, so svg:svg is accepted. Only the first
                // element counts: the loop returns or throws there and reads no further.
                if (reader.LocalName != "svg")
                    throw new FormatException("not svg");
                float? w = Length(reader.GetAttribute("width")), h = Length(reader.GetAttribute("height"));
                // Splitting at spaces and commas is enough, because XML turns tabs and line breaks
                // inside an attribute into spaces.
                var parts = reader.GetAttribute("viewBox")?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                // The viewBox only fills in what is missing. A width of -2 is present, so it is
                // not replaced and fails the check for positive sizes below.
                if ((w is null || h is null) && parts is { Length: 4 } && Length(parts[2]) is { } bw && Length(parts[3]) is { } bh)
                    (w, h) = (w ?? bw, h ?? bh);
                return w is > 0 && h is > 0 ? new Vector2(w.Value, h.Value) : throw new FormatException("no size");
            }
        }
        catch (XmlException e)
        {
            throw new FormatException(e.Message, e);
        }
        throw new FormatException("empty");
    }

    /// <summary>
    /// Null stands for "no usable length": absent, blank, a percentage or not a number. A sign is
    /// let through, so the caller must check the range.
    /// </summary>
    private static float? Length(string? text)
    {
        var t = text?.Trim();
        if (string.IsNullOrEmpty(t) || t.EndsWith('%'))
            return null;
        // Only the px unit is removed. Any other unit fails to parse and counts as missing, while
        // 1e1 is read as 10.
        t = t.EndsWith("px", StringComparison.Ordinal) ? t[..^2] : t;
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
