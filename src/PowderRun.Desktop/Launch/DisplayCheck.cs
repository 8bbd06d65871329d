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

    /// <summary>
    /// False, with the reason, when on Linux there is no reachable X display (Wayland alone will not do).
    /// When it is reachable, <paramref name="held"/> keeps the connection that found it open until it is
    /// disposed, once the window is open: an X server whose last client leaves starts itself afresh (a
    /// virtual display does, unless told not to), and the window would wait for that.
    /// </summary>
    public static bool IsAvailable(Func<string, string?> environment, out string problem, out IDisposable? held)
    {
        problem = "";
        held = null;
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
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return true;
        }
        var connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (connection == IntPtr.Zero)
        {
            NativeLibrary.Free(x11);
            problem = $"cannot open a window: the display '{display}' cannot be reached. On a machine without one, run the game under xvfb-run.";
            return false;
        }
        held = new Connection(x11, close, connection);
        return true;
    }

    private sealed class Connection(IntPtr library, IntPtr close, IntPtr display) : IDisposable
    {
        private bool _closed;

        public void Dispose()
        {
            if (_closed)
                return;
            _closed = true;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            NativeLibrary.Free(library);
        }
    }
}
