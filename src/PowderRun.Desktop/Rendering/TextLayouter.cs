namespace PowderRun.Desktop.Rendering;

/// <summary>Breaks a label's text into lines: at every line feed, and at spaces to fit a wrap width.</summary>
internal static unsafe class TextLayouter
{
    /// <param name="utf8">The text, with or without a closing NUL.</param>
    /// <param name="wrapWidth">Lines are broken at spaces to stay within this width; 0 keeps each paragraph whole.</param>
    public static void Build<TMeasure>(TextLayout layout, ReadOnlySpan<byte> utf8, float fontSize, float wrapWidth, TMeasure measure)
        where TMeasure : ILineMeasure
    {
        int end = utf8.IndexOf((byte)0);
        if (end < 0)
            end = utf8.Length;
        if (layout.Bytes.Length < end + 1)
            layout.Bytes = new byte[Math.Max(end + 1, layout.Bytes.Length * 2)];
        utf8[..end].CopyTo(layout.Bytes);
        layout.Bytes[end] = 0;
        layout.LineCount = 0;

        fixed (byte* bytes = layout.Bytes)
        {
            int start = 0;
            for (int i = 0; i <= end; i++)
            {
                if (i < end && bytes[i] != (byte)'\n')
                    continue;
                // a paragraph [start, i); a CR before the LF is not part of it
                int stop = i > start && bytes[i - 1] == (byte)'\r' ? i - 1 : i;
                bytes[stop] = 0;
                bytes[i] = 0;
                Paragraph(layout, bytes, start, stop, fontSize, wrapWidth, measure);
                start = i + 1;
            }
        }
    }

    private static void Paragraph<TMeasure>(TextLayout layout, byte* bytes, int start, int stop, float fontSize, float wrapWidth, TMeasure measure)
        where TMeasure : ILineMeasure
    {
        if (wrapWidth <= 0)
        {
            layout.AddLine(start, measure.Width(bytes + start, fontSize));
            return;
        }

        int lineStart = start;
        int fits = -1;         // end of the longest run of words from lineStart known to fit
        float fitsWidth = 0;
        for (int i = lineStart; i <= stop; i++)
        {
            if (i < stop && bytes[i] != (byte)' ')
                continue;
            byte saved = bytes[i];
            bytes[i] = 0;
            float width = measure.Width(bytes + lineStart, fontSize);
            bytes[i] = saved;
            if (width <= wrapWidth || fits < 0)
            {
                fits = i;
                fitsWidth = width;
                if (i < stop)
                    continue;
            }
            else
            {
                // break after the last word that fitted and measure this word again on the next line
                bytes[fits] = 0;
                layout.AddLine(lineStart, fitsWidth);
                lineStart = fits + 1;
                fits = -1;
                i = lineStart - 1;
                continue;
            }
            bytes[fits] = 0;
            layout.AddLine(lineStart, fitsWidth);
            return;
        }
    }
}
