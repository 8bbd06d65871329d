namespace PowderRun.Desktop.Rendering;

/// <summary>Makes the next smaller level of a picture by averaging blocks of the one before.</summary>
internal static class MipLevel
{
    /// <summary>
    /// Writes <paramref name="target"/> (a level of half the size, at least one pixel) from
    /// <paramref name="source"/>: each pixel is the mean of the up to 2 x 2 pixels it covers, rounded.
    /// Premultiplied colour averages without dark fringes at transparent edges.
    /// </summary>
    public static void Halve(ReadOnlySpan<byte> source, int width, int height, Span<byte> target, int targetWidth, int targetHeight)
    {
        for (int y = 0; y < targetHeight; y++)
        {
            int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + 1, height - 1);
            var row0 = source.Slice(y0 * width * 4, width * 4);
            var row1 = source.Slice(y1 * width * 4, width * 4);
            var output = target.Slice(y * targetWidth * 4, targetWidth * 4);
            for (int x = 0; x < targetWidth; x++)
            {
                int x0 = Math.Min(2 * x, width - 1) * 4, x1 = Math.Min(2 * x + 1, width - 1) * 4;
                for (int c = 0; c < 4; c++)
                    output[x * 4 + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
            }
        }
    }
}
