using System.Runtime.InteropServices;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// Has a one-channel texture read as that channel in all four, through the system's OpenGL library (the
/// window library sets its own swizzle and offers no other). A text atlas of coverage alone then draws as
/// the premultiplied white it stands for, at half the memory of a grey-and-alpha one.
/// </summary>
internal static unsafe class TextureSwizzle
{
    private const int Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, Red = 0x1903;

    private static readonly (nint Bind, nint Parameters) Calls = Find();

    /// <summary>False where the OpenGL library or its calls cannot be found: atlases keep grey and alpha then.</summary>
    public static bool Available => Calls.Bind != 0 && Calls.Parameters != 0;

    /// <summary>Makes texture <paramref name="id"/> read (r, r, r, r); on the window's thread, with its context current.</summary>
    public static void AlphaFromRed(uint id)
    {
        if (!Available)
            throw new InvalidOperationException("no OpenGL library to set a texture's swizzle with");
        int* swizzle = stackalloc int[] { Red, Red, Red, Red };
        ((delegate* unmanaged[Stdcall]<int, uint, void>)Calls.Bind)(Texture2D, id);
        ((delegate* unmanaged[Stdcall]<int, int, int*, void>)Calls.Parameters)(Texture2D, SwizzleRgba, swizzle);
        ((delegate* unmanaged[Stdcall]<int, uint, void>)Calls.Bind)(Texture2D, 0);
    }

    private static (nint, nint) Find()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle))
            return (0, 0);
        NativeLibrary.TryGetExport(handle, "glBindTexture", out var bind);
        NativeLibrary.TryGetExport(handle, "glTexParameteriv", out var parameters);
        return (bind, parameters);
    }
}
