using System.Runtime.InteropServices;

namespace PowderRun.Desktop.Launch;

/// <summary>
/// Finds out before the window opens whether there is a display to open it on: the window layer gives up
/// on a missing X display by crashing the process instead of reporting it.
/// </summary>
internal static unsafe class DisplayCheck
{
    public const string NoDisplay =
        "cannot open a window: no display is available. On a machine without one, run the game under xvfb-run.";

    public const string WaylandOnly =
        "cannot open a window: the game draws through X11 and only a Wayland display is set; start it with DISPLAY set to the desktop's XWayland display (usually DISPLAY=:0), or under xvfb-run.";

    /// <summary>False, with the reason, when on Linux there is no reachable X display (Wayland alone will not do).</summary>
    public static bool IsAvailable(Func<string, string?> environment, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux())
            return true;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // the window layer is built for X11: with Wayland alone it crashes instead of opening
            problem = environment("WAYLAND_DISPLAY") is { Length: > 0 } ? WaylandOnly : NoDisplay + " (DISPLAY is not set)";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return true;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return true;
            var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (connection == IntPtr.Zero)
            {
                problem = $"cannot open a window: the display '{display}' cannot be reached. On a machine without one, run the game under xvfb-run.";
                return false;
            }
            ((delegate* unmanaged<IntPtr, int>)close)(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
