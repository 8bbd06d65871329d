/*
 * Opens its own X connection and selects raw button events on the root window, so clicks count
 * wherever the pointer is and the caller must decide whether they belong to its window. TryOpen
 * connects, checks the input extension and selects the events. They then queue on the connection
 * until Drain empties it and returns the counts. Dispose closes the connection, after which Drain
 * returns zeros.
 */
using System.Runtime.InteropServices;

namespace PowderRun.Desktop.Input;

/// <summary>
/// Counts the left button's presses and releases straight from the X server's input extension, on a
/// connection of its own, so clicks shorter than a frame are not lost. Only on X11; elsewhere (or when the
/// extension is missing) there is none and the window's button state alone is used.
/// </summary>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    /// <summary>
    /// These numbers are fixed by the X protocol and its input extension, so they must match the X
    /// headers.
    /// </summary>
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    /// <summary>
    /// Zero means closed: Drain and Dispose both test it before handing it to Xlib.
    /// </summary>
    private nint _display;
    /// <summary>
    /// The server assigns this number to the extension at run time; Drain compares it to tell input
    /// events from other extensions' events.
    /// </summary>
    private readonly int _opcode;

    private X11ButtonEvents(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Listens when running under X11 with the input extension; otherwise null.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        try
        {
            // A null name makes Xlib use the DISPLAY variable.
            nint display = XOpenDisplay(0);
            if (display == 0)
                return null;
            // The version this client asks for. From 2.1 on, raw events arrive even while another
            // client has grabbed the pointer, as happens during a button press.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            // One bit per event type: 15 is byte 1, bit 7, and 16 is byte 2, bit 0, so four mask
            // bytes are enough.
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            // Xlib buffers requests; without the flush the selection would wait for a later call,
            // and clicks before it would go uncounted.
            XFlush(display);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing library or function shows up only at its first call, and means going on
            // without this counter.
            return null;
        }
    }

    /// <summary>The left button's presses and releases since the last call.</summary>
    public (int Presses, int Releases) Drain()
    {
        int presses = 0, releases = 0;
        if (_display == 0)
            return (0, 0);
        byte* xevent = stackalloc byte[192];
        // XNextEvent blocks on an empty queue, so it is called only while something is pending.
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, xevent);
            var cookie = (Cookie*)xevent;
            // The order matters: event data is fetched only for this extension's events, and only
            // fetched data reaches the free call below.
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
                continue;
            // With 8-byte longs the event's header takes 40 bytes, the time 8 and two device ids 4
            // each, which puts the button number at 56.
            if (cookie->EvType is RawButtonPress or RawButtonRelease && cookie->Data != null)
            {
                // a raw event's button number follows its time and device ids
                int detail = *(int*)((byte*)cookie->Data + 56);
                if (detail == LeftButton)
                {
                    if (cookie->EvType == RawButtonPress)
                        presses++;
                    else
                        releases++;
                }
            }
            XFreeEventData(_display, cookie);
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        if (_display != 0)
            XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>
    /// Mirrors Xlib's generic event cookie, so field order and widths must stay as they are; nuint
    /// stands for C's unsigned long.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Cookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint CookieId;
        public void* Data;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, byte* xevent);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, Cookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, Cookie* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
