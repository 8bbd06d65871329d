namespace PowderRun.Desktop.Rendering;

/// <summary>
/// Places glyph images on an atlas in shelves, tallest first, with empty padding around each. The atlas is
/// sized to what is placed, so every glyph always gets a place of its own however large the pixel size.
/// </summary>
internal static class GlyphPacker
{
    /// <summary>
    /// Where each glyph of the given sizes goes (the top-left of its pixels, inside the padding) and the
    /// atlas size that holds them all.
    /// </summary>
    public static (int X, int Y)[] Pack(ReadOnlySpan<(int Width, int Height)> sizes, int padding, out int atlasWidth, out int atlasHeight)
    {
        var places = new (int X, int Y)[sizes.Length];
        long area = 0;
        int widest = 1;
        for (int i = 0; i < sizes.Length; i++)
        {
            int w = Math.Max(0, sizes[i].Width) + 2 * padding, h = Math.Max(0, sizes[i].Height) + 2 * padding;
            area += (long)w * h;
            widest = Math.Max(widest, w);
        }
        int width = 1;
        while (width < widest || (long)width * width < area)
            width *= 2;

        var order = new int[sizes.Length];
        for (int i = 0; i < order.Length; i++)
            order[i] = i;
        var heights = new int[sizes.Length];
        for (int i = 0; i < heights.Length; i++)
            heights[i] = Math.Max(0, sizes[i].Height);
        Array.Sort((int[])heights.Clone(), order);
        Array.Reverse(order);

        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = Math.Max(0, sizes[i].Width) + 2 * padding, h = heights[i] + 2 * padding;
            if (x + w > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            places[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        atlasWidth = width;
        atlasHeight = Math.Max(1, y + shelf);
        return places;
    }
}
