using System.Runtime.InteropServices;

namespace PowderRun.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library from printing its device-probing errors to the terminal on machines without a
/// sound card; the missing device is reported once in the game's own log instead.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
            return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library))
            return;
        if (NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged<IntPtr, int>)setHandler)((IntPtr)(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
    }

    // the handler is variadic in C; the fixed arguments come first, the rest is never read
    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
