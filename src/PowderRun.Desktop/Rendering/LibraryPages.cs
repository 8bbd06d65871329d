using System.Globalization;
using System.Runtime.InteropServices;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// The pages of libraries mapped from their files. The SVG and drawing libraries are needed only while art is
/// rasterised, on a first launch or when the window grows; once it is all in, their code can leave memory
/// and is read back from the files if it is ever run again.
/// </summary>
internal static partial class LibraryPages
{
    /// <summary>The SVG rasteriser's libraries, by file name.</summary>
    public static readonly IReadOnlySet<string> Rasteriser = new HashSet<string>(StringComparer.Ordinal)
    {
        "libSkiaSharp.so", "SkiaSharp.dll", "Svg.Skia.dll", "Svg.Custom.dll", "Svg.Model.dll", "Svg.SceneGraph.dll",
        "ShimSkiaSharp.dll", "ExCSS.dll", "System.Private.Xml.dll", "System.ComponentModel.TypeConverter.dll",
    };

    private const int PageOut = 21;

    /// <summary>
    /// Asks the system to take this process's pages of every mapping of <paramref name="files"/> out of memory.
    /// Unchanged pages come back from their file when touched; changed ones stay. Returns the mappings asked
    /// about; 0 where the system has no such request.
    /// </summary>
    public static int GiveBack(IReadOnlySet<string> files)
    {
        if (!OperatingSystem.IsLinux())
            return 0;
        int mappings = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                if (Mapping(line) is not { } mapping || !files.Contains(Path.GetFileName(mapping.Path)))
                    continue;
                if (MAdvise((nint)mapping.Start, (nuint)(mapping.End - mapping.Start), PageOut) == 0)
                    mappings++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // no such file or call here: the pages stay
        }
        return mappings;
    }

    // "start-end perms offset device inode path"
    private static (ulong Start, ulong End, string Path)? Mapping(string line)
    {
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 6 || !fields[5].StartsWith('/'))
            return null;
        var range = fields[0].Split('-');
        return range.Length == 2
            && ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
            && ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end) && end > start
            ? (start, end, fields[5].Trim())
            : null;
    }

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int MAdvise(nint address, nuint length, int advice);
}
