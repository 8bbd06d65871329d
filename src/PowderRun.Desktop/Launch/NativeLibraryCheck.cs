using System.Runtime.InteropServices;

namespace PowderRun.Desktop.Launch;

/// <summary>
/// Finds out before the window opens whether the system libraries the window layer loads at run time are
/// there: without them it crashes the process instead of saying what is missing.
/// </summary>
internal static class NativeLibraryCheck
{
    /// <summary>A library the window needs, any one of its files, and the Debian package that brings it.</summary>
    /// <param name="InDriverFolder">A graphics driver, looked for in the drivers' folder rather than loaded.</param>
    internal sealed record Need(string Package, string[] Files, bool InDriverFolder = false);

    // the X client libraries and the GL dispatcher the window layer opens; the GL vendor library (Mesa's, or
    // the NVIDIA driver's); and, for Mesa, its drivers, whose software one draws where no GPU is
    internal static readonly Need[] Needs =
    [
        new("libx11-6", ["libX11.so.6"]),
        new("libxrandr2", ["libXrandr.so.2"]),
        new("libxinerama1", ["libXinerama.so.1"]),
        new("libxcursor1", ["libXcursor.so.1"]),
        new("libxi6", ["libXi.so.6"]),
        new("libgl1", ["libGL.so.1"]),
        new("libegl1", ["libEGL.so.1"]),
        new("libglx-mesa0", [MesaGlx, "libGLX_nvidia.so.0"]),
    ];

    private const string MesaGlx = "libGLX_mesa.so.0";

    private static readonly Need MesaDrivers = new("libgl1-mesa-dri", ["swrast_dri.so"], InDriverFolder: true);

    // where Mesa looks for its drivers when LIBGL_DRIVERS_PATH does not say
    private static readonly string[] DriverFolders =
    [
        "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri",
    ];

    /// <summary>
    /// The one-line reason the window cannot open, naming the missing libraries and the command that installs
    /// them, or null when every library is there (and on systems other than Linux).
    /// </summary>
    /// <param name="searchPath">
    /// The folders to load the libraries from (their drivers in each folder's <c>dri</c>); null: wherever the
    /// system's loader finds them, and Mesa's drivers where Mesa finds them.
    /// </param>
    public static string? Problem(IReadOnlyList<string>? searchPath, Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var missing = Missing(searchPath, environment);
        if (missing.Count == 0)
            return null;
        string files = string.Join(", ", missing.Select(n => n.Files[0]));
        string packages = string.Join(" ", missing.Select(n => n.Package));
        return $"cannot open a window: the system libraries {files} are missing; install them with: sudo apt-get install {packages}";
    }

    /// <summary>The needs none of whose files can be found.</summary>
    public static List<Need> Missing(IReadOnlyList<string>? searchPath, Func<string, string?> environment)
    {
        var missing = new List<Need>();
        string? glx = null;
        foreach (var need in Needs)
        {
            string? found = need.Files.FirstOrDefault(file => CanLoad(file, searchPath));
            if (found is null)
                missing.Add(need);
            if (need.Files.Contains(MesaGlx))
                glx = found;
        }
        // another vendor's GL brings its own drivers
        if (glx == MesaGlx && !HasDriver(MesaDrivers.Files[0], searchPath, environment))
            missing.Add(MesaDrivers);
        return missing;
    }

    private static bool CanLoad(string file, IReadOnlyList<string>? searchPath)
    {
        var candidates = searchPath is null ? [file] : searchPath.Select(folder => Path.Combine(folder, file));
        foreach (var candidate in candidates)
        {
            // loading it, not just finding it, also catches a library whose own dependencies are missing
            if (NativeLibrary.TryLoad(candidate, out var handle))
            {
                NativeLibrary.Free(handle);
                return true;
            }
        }
        return false;
    }

    private static bool HasDriver(string file, IReadOnlyList<string>? searchPath, Func<string, string?> environment)
    {
        IEnumerable<string> folders = searchPath is not null
            ? searchPath.Select(folder => Path.Combine(folder, "dri"))
            : (environment("LIBGL_DRIVERS_PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Concat(DriverFolders);
        return folders.Any(folder => File.Exists(Path.Combine(folder, file)));
    }
}
