using System.Buffers.Binary;
using System.Numerics;

namespace PowderRun.Engine.Rendering;

/// <summary>Pictures fetched at run time: a PNG file becomes a <see cref="Sprite"/> of its pixel size.</summary>
public static class PngPicture
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Largest side accepted, so a hostile answer cannot ask the backend for a huge texture.</summary>
    public const int MaxSide = 4096;

    /// <summary>A sprite for <paramref name="png"/>, or null when it is not a PNG with a sane size.</summary>
    public static Sprite? TryCreate(string name, byte[] png)
    {
        if (!TryReadSize(png, out int width, out int height))
            return null;
        return new Sprite(name, new Vector2(width, height)) { EncodedImage = png };
    }

    /// <summary>Reads the width and height from the header chunk that every PNG opens with.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        // signature, chunk length, "IHDR", width, height
        if (png.Length < 24 || !png[..8].SequenceEqual(Signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        uint w = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(16, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(20, 4));
        if (w == 0 || h == 0 || w > MaxSide || h > MaxSide)
            return false;
        width = (int)w;
        height = (int)h;
        return true;
    }
}
