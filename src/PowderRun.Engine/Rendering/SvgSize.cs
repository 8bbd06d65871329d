/*
 * Turns an SVG stream into a size by loading its text and walking a Cursor over it. The cursor's
 * calls must come in the order SkipToRootElement, Name, Attributes, because each starts where the
 * one before stopped. Read then takes width and height from the attributes and fills a missing one
 * from the viewBox. Nothing after the root's start tag is examined, so a document that is broken
 * further on still yields a size. Malformed text and unusable sizes both end in a FormatException.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace PowderRun.Engine.Rendering;

/// <summary>
/// Reads the declared width and height of an SVG document (or its viewBox when they are missing) from its root
/// element's start tag. Only the document's beginning is read: the XML declaration, comments, processing
/// instructions and a document type (never followed) before the root, and the root's attributes, with
/// character and the five built-in entity references. No XML library is loaded for it, so a game that reads
/// its sprites' sizes keeps no XML code in memory.
/// </summary>
public static class SvgSize
{
    /// <exception cref="FormatException">The document has no usable size, or its beginning is not well-formed XML.</exception>
    public static Vector2 Read(Stream svg)
    {
        string text;
        // The stream is read to its end but left open, since it belongs to the caller. A byte
        // order mark, if there is one, overrides UTF-8.
        using (var reader = new StreamReader(svg, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, leaveOpen: true))
            text = reader.ReadToEnd();
        var root = new Cursor(text);
        if (!root.SkipToRootElement())
            throw new FormatException("the document is empty");
        string name = root.Name();
        if (LocalName(name) != "svg")
            throw new FormatException("the root element is not <svg>");
        var attributes = root.Attributes();
        float? w = ParseLength(attributes.GetValueOrDefault("width"));
        float? h = ParseLength(attributes.GetValueOrDefault("height"));
        // Each side falls back on its own: width="100%" height="40" viewBox="0 0 64 32" gives 64
        // by 40. The box helps only if it has exactly four parts and both its last two are
        // numbers.
        if (w is null || h is null)
        {
            var box = attributes.GetValueOrDefault("viewBox");
            var parts = box?.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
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

    /// <summary>
    /// "svg:svg" becomes "svg"; without a colon IndexOf gives -1, so the slice starts at 0 and
    /// keeps the whole name.
    /// </summary>
    private static string LocalName(string name) => name[(name.IndexOf(':') + 1)..];

    /// <summary>
    /// Null means "not usable", which sends Read to the viewBox. "24px" and "24" both give 24,
    /// while "50%" and "2em" give null because only a bare number or px is understood.
    /// </summary>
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

    /// <summary>A place in the document's text, moving forward.</summary>
    private sealed class Cursor(string text)
    {
        /// <summary>
        /// Index of the next unread character; each method leaves it just past what it consumed.
        /// </summary>
        private int _at;

        /// <summary>Moves past everything before the root element to its name; false when there is none.</summary>
        public bool SkipToRootElement()
        {
            while (true)
            {
                SkipSpace();
                if (_at >= text.Length)
                    return false;
                if (text[_at] != '<')
                    throw Malformed("text before the root element");
                // The order matters: "<!" is also the start of a comment and of a document type,
                // so it may be tested only after both.
                if (Ahead("<?"))
                    SkipPast("?>", "a processing instruction");
                else if (Ahead("<!--"))
                    SkipPast("-->", "a comment");
                else if (Ahead("<!DOCTYPE"))
                    SkipDocumentType();
                else if (Ahead("<!"))
                    throw Malformed("markup before the root element");
                else
                {
                    // Past the '<', so that Name can read from here.
                    _at++;
                    return true;
                }
            }
        }

        /// <summary>
        /// Reads element and attribute names alike. A closing tag such as "&lt;/svg&gt;" fails
        /// here, because '/' is not a name character and the name comes out empty.
        /// </summary>
        public string Name()
        {
            int start = _at;
            while (_at < text.Length && IsNameChar(text[_at]))
                _at++;
            if (_at == start || char.IsAsciiDigit(text[start]) || text[start] is '-' or '.')
                throw Malformed("an element without a name");
            return text[start.._at];
        }

        /// <summary>The start tag's attributes, up to its end.</summary>
        public Dictionary<string, string> Attributes()
        {
            var attributes = new Dictionary<string, string>(StringComparer.Ordinal);
            while (true)
            {
                // The space is remembered but judged only after the test for the tag's end, so
                // <svg> and a="1"/> pass while a="1"b="2" is refused.
                bool spaced = SkipSpace();
                if (_at >= text.Length)
                    throw Malformed("the root element's start tag does not end");
                if (text[_at] == '>' || Ahead("/>"))
                    return attributes;
                if (!spaced)
                    throw Malformed("attributes without space between them");
                string name = Name();
                SkipSpace();
                if (_at >= text.Length || text[_at] != '=')
                    throw Malformed($"attribute '{name}' has no value");
                _at++;
                SkipSpace();
                if (_at >= text.Length || text[_at] is not ('"' or '\''))
                    throw Malformed($"attribute '{name}' has no quoted value");
                char quote = text[_at++];
                // Only the quote that opened the value closes it, so the other kind may stand
                // inside.
                int end = text.IndexOf(quote, _at);
                if (end < 0)
                    throw Malformed($"attribute '{name}' has no closing quote");
                string value = Unescape(text[_at..end]);
                _at = end + 1;
                if (!attributes.TryAdd(name, value))
                    throw Malformed($"attribute '{name}' appears twice");
            }
        }

        /// <summary>
        /// Makes a single pass and does not look again at what it has replaced, so "&amp;amp;lt;"
        /// becomes the text "&amp;lt;" and not "&lt;".
        /// </summary>
        private static string Unescape(string raw)
        {
            if (raw.Contains('<'))
                throw Malformed("'<' in an attribute value");
            if (!raw.Contains('&'))
                return raw;
            var value = new StringBuilder(raw.Length);
            for (int i = 0; i < raw.Length; i++)
            {
                if (raw[i] != '&')
                {
                    value.Append(raw[i]);
                    continue;
                }
                int end = raw.IndexOf(';', i);
                if (end < 0)
                    throw Malformed("an entity reference without ';'");
                string entity = raw[(i + 1)..end];
                value.Append(entity switch
                {
                    "amp" => "&",
                    "lt" => "<",
                    "gt" => ">",
                    "quot" => "\"",
                    "apos" => "'",
                    _ when entity.StartsWith("#x", StringComparison.Ordinal) => Character(entity[2..], NumberStyles.AllowHexSpecifier),
                    _ when entity.StartsWith('#') => Character(entity[1..], NumberStyles.None),
                    _ => throw Malformed($"the entity '&{entity};' is not defined"),
                });
                // Leaves i on the ';', which the loop's own step then passes.
                i = end;
            }
            return value.ToString();
        }

        /// <summary>
        /// "&amp;#65;" and "&amp;#x41;" both give "A". Zero, surrogate codes and anything above
        /// 0x10FFFF are refused before ConvertFromUtf32, which would throw a different exception
        /// for the last two. A code above 0xFFFF becomes two chars.
        /// </summary>
        private static string Character(string digits, NumberStyles style) =>
            digits.Length > 0 && int.TryParse(digits, style, CultureInfo.InvariantCulture, out int code)
                && code is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF)
                ? char.ConvertFromUtf32(code)
                : throw Malformed($"'&#{digits};' is not a character");

        // a document type is skipped, its internal subset too: nothing in it is followed
        private void SkipDocumentType()
        {
            // A '>' ends the document type only outside quotes and brackets. In <!DOCTYPE svg
            // [<!ENTITY a "x">]> the first '>' is met at depth 1 and passed over; the second, back
            // at depth 0, ends it.
            char? quote = null;
            int depth = 0;
            for (_at += "<!DOCTYPE".Length; _at < text.Length; _at++)
            {
                char c = text[_at];
                if (quote is not null)
                {
                    if (c == quote)
                        quote = null;
                }
                else if (c is '"' or '\'')
                    quote = c;
                else if (c == '[')
                    depth++;
                else if (c == ']')
                    depth--;
                else if (c == '>' && depth <= 0)
                {
                    _at++;
                    return;
                }
            }
            throw Malformed("the document type does not end");
        }

        /// <summary>
        /// Near the end of the text fewer characters are compared, which comes out unequal instead
        /// of out of range.
        /// </summary>
        private bool Ahead(string what) => string.CompareOrdinal(text, _at, what, 0, what.Length) == 0;

        private void SkipPast(string end, string what)
        {
            // Searching starts two characters on, past the opening "<?", so that the '?' in "<?>"
            // cannot serve as part of its own end.
            int at = text.IndexOf(end, _at + 2, StringComparison.Ordinal);
            if (at < 0)
                throw Malformed($"{what} does not end");
            _at = at + end.Length;
        }

        /// <summary>
        /// Tells whether anything was skipped, which Attributes needs to insist on space between
        /// attributes.
        /// </summary>
        private bool SkipSpace()
        {
            int start = _at;
            while (_at < text.Length && text[_at] is ' ' or '\t' or '\r' or '\n')
                _at++;
            return _at > start;
        }

        /// <summary>
        /// Accepts every character beyond ASCII, so names are checked strictly only within ASCII.
        /// </summary>
        private static bool IsNameChar(char c) => char.IsLetterOrDigit(c) || c is '_' or ':' or '-' or '.' || c > 0x7F;

        private static FormatException Malformed(string problem) => new("not well-formed XML: " + problem);
    }
}
