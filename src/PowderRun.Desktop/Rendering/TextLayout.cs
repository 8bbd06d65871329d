namespace PowderRun.Desktop.Rendering;

/// <summary>
/// A label's text broken into lines, kept as NUL-separated UTF-8 so each line can be handed to the native
/// text functions without copying. Rebuilt only when the label's text, size or box changes.
/// </summary>
internal sealed class TextLayout
{
    public byte[] Bytes = new byte[64];
    public int[] LineStarts = new int[4];
    public float[] LineWidths = new float[4];
    public int LineCount;
    public float Height;

    public int Version = -1;
    public float FontSize = -1;
    public float BoxWidth = -1;
    /// <summary>Whether the large font covered the text at this text version and large-font generation.</summary>
    public int LargeVersion = -1;
    public int LargeGeneration = -1;
    public bool LargeCovered;

    /// <summary>The atlas the lines were measured with (its texture id).</summary>
    public uint Font;

    public bool IsFor(int version, float fontSize, float boxWidth, uint font) =>
        Version == version && FontSize == fontSize && BoxWidth == boxWidth && Font == font;

    public void AddLine(int start, float width)
    {
        if (LineCount == LineStarts.Length)
        {
            Array.Resize(ref LineStarts, LineCount * 2);
            Array.Resize(ref LineWidths, LineCount * 2);
        }
        LineStarts[LineCount] = start;
        LineWidths[LineCount] = width;
        LineCount++;
    }
}
