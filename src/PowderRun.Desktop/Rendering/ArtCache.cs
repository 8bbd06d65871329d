using System.Buffers.Binary;
using System.IO.Hashing;
using PowderRun.Engine.Platform;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// Rasterised art kept on disk, one file a picture and scale, so that a start after the first reads the
/// pixels instead of drawing them (and loads no SVG or drawing library at all). An entry holds every
/// level exactly as <see cref="RasterImage"/> does, after a header that names the picture's SVG bytes (a
/// hash), the rasteriser's version, the scale and the size; an entry that does not match, is short or
/// cannot be read is drawn again and written anew. Entries are written whole to a temporary file and then
/// renamed over the old one, so a crash mid-write leaves the old entry or none.
/// </summary>
internal sealed class ArtCache
{
    /// <summary>The cache's folder inside the game's data folder.</summary>
    public const string FolderName = "art-cache";

    /// <summary>Raised whenever the rasteriser's pixels change, so that older entries are drawn again.</summary>
    public const int RasterizerVersion = 1;

    private const uint Magic = 0x43415250; // "PRAC" little-endian
    private const int FormatVersion = 1;
    internal const int HeaderSize = 64;

    private readonly ILog _log;
    private int _warned;

    private ArtCache(string folder, ILog log)
    {
        Folder = folder;
        _log = log;
    }

    public string Folder { get; }

    /// <summary>
    /// The cache in <paramref name="folder"/>, made if missing; null (with one warning) when it cannot
    /// be made, and the art is then drawn at every start as without a cache.
    /// </summary>
    public static ArtCache? Open(string folder, ILog log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return new ArtCache(folder, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"cannot keep rasterised art in {folder}: it is drawn at every start ({e.Message})");
            return null;
        }
    }

    /// <summary>
    /// The pixels of <paramref name="svgPath"/> (known as <paramref name="name"/>) at <paramref name="scale"/>:
    /// from the cache when its entry matches the file's bytes, else from <paramref name="rasterize"/>, and
    /// then kept for the next start. Call on a worker thread: it reads and writes files.
    /// </summary>
    public RasterImage Load(string name, string svgPath, float scale, bool mipmaps, Func<RasterImage> rasterize)
    {
        var key = new Key(HashOf(svgPath), scale, mipmaps);
        string entry = EntryPath(name, scale, mipmaps);
        if (TryRead(entry, key) is { } cached)
            return cached;
        var image = rasterize();
        Write(entry, key, image);
        return image;
    }

    /// <summary>
    /// True when the cache holds some picture's levels at <paramref name="scale"/>: a start that finds none
    /// has all its art to rasterise.
    /// </summary>
    public bool HasEntriesAt(float scale)
    {
        try
        {
            return Directory.EnumerateFiles(Folder, $"*@{scale:0.######}.raster").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The entry's file for a picture at a scale; a picture's single level and its mip chain are apart.</summary>
    internal string EntryPath(string name, float scale, bool mipmaps) =>
        Path.Combine(Folder, $"{name.Replace('/', '~').Replace('\\', '~')}@{scale:0.######}{(mipmaps ? "" : "-1")}.raster");

    private readonly record struct Key(UInt128 SvgHash, float Scale, bool Mipmaps);

    private static UInt128 HashOf(string svgPath) => XxHash128.HashToUInt128(File.ReadAllBytes(svgPath));

    private static RasterImage? TryRead(string entry, Key key)
    {
        try
        {
            using var file = File.OpenHandle(entry, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> header = stackalloc byte[HeaderSize];
            if (RandomAccess.Read(file, header, 0) != HeaderSize)
                return null;
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != RasterizerVersion
                || BinaryPrimitives.ReadUInt128LittleEndian(header[32..]) != key.SvgHash
                || BinaryPrimitives.ReadSingleLittleEndian(header[24..]) != key.Scale)
                return null;
            int width = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
            int height = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
            int levels = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
            if (width is < 1 or > SvgRasterizer.MaxSide || height is < 1 or > SvgRasterizer.MaxSide
                || levels != (key.Mipmaps ? RasterImage.FullChain(width, height) : 1)
                || RandomAccess.GetLength(file) != HeaderSize + (long)RasterImage.LevelsByteCount(width, height, levels))
                return null;
            var image = new RasterImage(width, height, levels);
            // straight into the picture's own memory: no copy on the managed heap
            var pixels = image.Pixels;
            long offset = HeaderSize;
            while (!pixels.IsEmpty)
            {
                int read = RandomAccess.Read(file, pixels, offset);
                if (read <= 0)
                {
                    image.Dispose();
                    return null;
                }
                pixels = pixels[read..];
                offset += read;
            }
            return image;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Write(string entry, Key key, RasterImage image)
    {
        string temporary = $"{entry}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            using (var file = File.OpenHandle(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                header.Clear();
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], RasterizerVersion);
                BinaryPrimitives.WriteInt32LittleEndian(header[12..], image.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[16..], image.Height);
                BinaryPrimitives.WriteInt32LittleEndian(header[20..], image.Levels);
                BinaryPrimitives.WriteSingleLittleEndian(header[24..], key.Scale);
                BinaryPrimitives.WriteUInt128LittleEndian(header[32..], key.SvgHash);
                RandomAccess.Write(file, header, 0);
                RandomAccess.Write(file, image.Pixels, HeaderSize);
            }
            File.Move(temporary, entry, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            if (Interlocked.Exchange(ref _warned, 1) == 0)
                _log.Warning($"cannot keep rasterised art in {Folder}: it is drawn again at the next start ({e.Message})");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a leftover temporary file is overwritten by the next attempt
        }
    }
}
