using System.Globalization;
using System.Numerics;
using System.Xml;

namespace PowderRun.Engine.Rendering;

/// <summary>Reads the declared width and height of an SVG document (or its viewBox when they are missing).</summary>
public static class SvgSize
{
    /// <exception cref="FormatException">The document has no usable size.</exception>
    public static Vector2 Read(Stream svg)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        using var reader = XmlReader.Create(svg, settings);
        try
        {
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element)
                    continue;
                if (reader.LocalName != "svg")
                    throw new FormatException("the root element is not <svg>");
                float? w = ParseLength(reader.GetAttribute("width"));
                float? h = ParseLength(reader.GetAttribute("height"));
                if (w is null || h is null)
                {
                    var box = reader.GetAttribute("viewBox");
                    var parts = box?.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
                    if (parts is { Length: 4 } && ParseLength(parts[2]) is { } bw && ParseLength(parts[3]) is { } bh)
                    {
                        w ??= bw;
                        h ??= bh;
                    }
                }
                if (w is null || h is null || w <= 0 || h <= 0)
                    throw new FormatException("the <svg> element declares no positive width and height");
                return new Vector2(w.Value, h.Value);
            }
        }
        catch (XmlException e)
        {
            throw new FormatException("not well-formed XML: " + e.Message, e);
        }
        throw new FormatException("the document is empty");
    }

    private static float? ParseLength(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.Ordinal))
            t = t[..^2];
        if (t.EndsWith('%'))
            return null;
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : null;
    }
}
