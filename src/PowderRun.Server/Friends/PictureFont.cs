using SkiaSharp;

namespace PowderRun.Server.Friends;

/// <summary>The bold face the server's pictures are lettered in: a system TrueType font, else Skia's default.</summary>
public static class PictureFont
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    public static SKTypeface Bold { get; } =
        Candidates.Where(File.Exists).Select(path => SKTypeface.FromFile(path)).FirstOrDefault(face => face is not null)
        ?? SKTypeface.Default;

    /// <summary>Draws a line of text centred on (x, y) at the largest size up to <paramref name="size"/> that fits <paramref name="width"/>.</summary>
    public static void DrawCentred(SKCanvas canvas, string text, float x, float y, float size, float width, SKColor colour)
    {
        using var font = new SKFont(Bold, size);
        var measured = font.MeasureText(text);
        if (measured > width && measured > 0)
        {
            font.Size = size * width / measured;
        }
        using var paint = new SKPaint { Color = colour, IsAntialias = true };
        font.GetFontMetrics(out var metrics);
        var baseline = y - (metrics.Ascent + metrics.Descent) / 2;
        canvas.DrawText(text, x, baseline, SKTextAlign.Center, font, paint);
    }

    public static byte[] Png(SKSurface surface)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
