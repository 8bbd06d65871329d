using System.Globalization;
using SkiaSharp;

namespace PowderRun.Server.Friends;

/// <summary>A player's picture: the initials of the first name, white on a colour chosen by the id.</summary>
public static class AvatarPainter
{
    public const int MinSize = 16;
    public const int MaxSize = 512;
    public const int DefaultSize = 100;

    private static readonly SKColor[] Colours =
    [
        new(0xE5, 0x39, 0x35), new(0x1E, 0x88, 0xE5), new(0x43, 0xA0, 0x47), new(0xFB, 0x8C, 0x00),
        new(0x8E, 0x24, 0xAA), new(0x00, 0x89, 0x7B), new(0x39, 0x49, 0xAB), new(0x6D, 0x4C, 0x41),
    ];

    /// <summary>An asked size within the allowed ones; 0 (not asked, or not a size) is the default.</summary>
    public static int Size(int asked) => asked > 0 ? Math.Clamp(asked, MinSize, MaxSize) : DefaultSize;

    /// <summary>Up to two capital letters: "Ann Lee" gives "AL", "ann" gives "A"; no letters gives "?".</summary>
    public static string Initials(string name)
    {
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var letters = words.Select(w => StringInfo.GetNextTextElementLength(w) is var n and > 0 ? w[..n] : "")
            .Where(l => l.Length > 0 && char.IsLetterOrDigit(l, 0)).Take(2);
        var initials = string.Concat(letters).ToUpperInvariant();
        return initials.Length > 0 ? initials : "?";
    }

    public static byte[] Paint(long id, string name, int size)
    {
        size = Math.Clamp(size, MinSize, MaxSize);
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(Colours[(int)(Math.Abs(id) % Colours.Length)]);
        PictureFont.DrawCentred(canvas, Initials(name), size / 2f, size / 2f, size * 0.45f, size * 0.8f, SKColors.White);
        return PictureFont.Png(surface);
    }
}
