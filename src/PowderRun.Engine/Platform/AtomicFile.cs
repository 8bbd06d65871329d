using System.Globalization;

namespace PowderRun.Engine.Platform;

/// <summary>
/// Writing a file so that a crash leaves the old or the new one, never half of one, and naming the place a
/// file that cannot be read is kept aside.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file in the same folder, flushes it to disk and renames it
    /// over <paramref name="path"/>. With <paramref name="backupPath"/>, a file already at the path becomes that
    /// backup. On failure the temporary file is removed and the error passed on; the old file stays as it was.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string temp = TemporaryName(path);
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (backupPath is not null && File.Exists(path))
                File.Replace(temp, path, backupPath);
            else
                File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>The pattern of the temporary files <see cref="Write"/> leaves beside <paramref name="path"/> when it is cut short.</summary>
    public static string TemporaryPattern(string path) => Path.GetFileName(path) + ".tmp-*";

    /// <summary>
    /// A free name beside <paramref name="path"/> for keeping it aside: the path, the kind (".broken-") and the
    /// time, with "-2", "-3"… added while that name is taken.
    /// </summary>
    public static string AsideName(string path, string kind, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + kind + stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = path + kind + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return target;
    }

    /// <summary>Deletes a file, quietly when it cannot be: a temporary file left behind harms nothing.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>A new temporary name beside <paramref name="path"/>, of the pattern <see cref="TemporaryPattern"/>.</summary>
    public static string TemporaryName(string path) => path + ".tmp-" + Guid.NewGuid().ToString("N");
}
