/*
 * Draws the share pictures with Skia on first request and keeps the PNG bytes in memory for the
 * life of the process. Find checks the name against the fixed table before it touches the cache,
 * so unknown names neither draw nor take up memory.
 */
using System.Collections.Concurrent;
using SkiaSharp;

namespace PowderRun.Server.Friends;

/// <summary>The pictures shared links show: the game's icon and the three result pictures, drawn once each.</summary>
public static class SharePictures
{
    private const int Width = 600;
    private const int Height = 315;

    /// <summary>
    /// The keys are file names without ".png" and match by exact case.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, (string Title, string Line, SKColor Medal)> Pictures =
        new Dictionary<string, (string, string, SKColor)>(StringComparer.Ordinal)
        {
            ["ZEMSkiIcon"] = ("PowderRun", "Come race the slopes!", new SKColor(0xD3, 0x2F, 0x2F)),
            ["ZEMSki_Share_Gold"] = ("Gold Trophy", "A perfect run", new SKColor(0xF9, 0xA8, 0x25)),
            ["ZEMSki_Share_Silver"] = ("Silver Trophy", "Just one gate missed", new SKColor(0xB0, 0xBE, 0xC5)),
            ["ZEMSki_Share_None"] = ("Slope complete", "Can you beat my time?", new SKColor(0x19, 0x76, 0xD2)),
        };

    /// <summary>
    /// Two first requests at once may both draw, but GetOrAdd keeps one result and gives it to
    /// both. Later callers share that same array, so it must not be modified.
    /// </summary>
    private static readonly ConcurrentDictionary<string, byte[]> Drawn = new();

    /// <summary>The names there are pictures for.</summary>
    public static IEnumerable<string> Names => Pictures.Keys;

    /// <summary>The PNG of the named picture, or null for a name there is none for.</summary>
    public static byte[]? Find(string name) =>
        Pictures.TryGetValue(name, out var picture) ? Drawn.GetOrAdd(name, _ => Draw(picture.Title, picture.Line, picture.Medal)) : null;

    /// <summary>
    /// Paints back to front: sky, slope, disc, then lettering, each covering what lies beneath.
    /// </summary>
    private static byte[] Draw(string title, string line, SKColor medal)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        using (var sky = new SKPaint())
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height),
                [new SKColor(0xBB, 0xDE, 0xFB), SKColors.White], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, Width, Height, sky);
        }
        // The slope's edge falls from about y 173 at the left to 268 at the right. Invariant
        // formatting matters, since a decimal comma would be read as a separator in the path data.
        using (var slope = new SKPaint { Color = new SKColor(0xE3, 0xF2, 0xFD), IsAntialias = true })
        using (var path = SKPath.ParseSvgPathData(FormattableString.Invariant(
            $"M0,{Height * 0.55f} L{Width},{Height * 0.85f} L{Width},{Height} L0,{Height} Z")))
        {
            canvas.DrawPath(path, slope);
        }
        using (var disc = new SKPaint { Color = medal, IsAntialias = true })
        {
            canvas.DrawCircle(120, Height / 2f, 80, disc);
        }
        PictureFont.DrawCentred(canvas, "★", 120, Height / 2f, 90, 120, SKColors.White);
        var navy = new SKColor(0x0D, 0x1B, 0x3E);
        // Centred on 400 and at most 360 wide, the text stays between 220 and 580, clear of the
        // disc, which ends at 200. DrawCentred shrinks longer text to fit.
        PictureFont.DrawCentred(canvas, title, 400, Height / 2f - 30, 44, 360, navy);
        PictureFont.DrawCentred(canvas, line, 400, Height / 2f + 30, 26, 360, navy);
        return PictureFont.Png(surface);
    }
}
