using System.Runtime.InteropServices;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// The C library's heap. Rasterising the art on worker threads leaves each of them a heap of freed
/// memory that the C library keeps for reuse; once the art is all made, those pages can go back.
/// </summary>
internal static partial class NativeHeap
{
    private static int _trimming;

    /// <summary>
    /// Returns the heap's free pages to the system on a background thread (the walk takes a few
    /// milliseconds), and the rasteriser libraries' code pages with them (see <see cref="LibraryPages"/>).
    /// Where the C library has no such call, nothing happens.
    /// </summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _trimming, 1) == 1)
            return;
        new Thread(() =>
        {
            try
            {
                MallocTrim(0);
                LibraryPages.GiveBack(LibraryPages.Rasteriser);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // another C library (musl) keeps its heap its own way
            }
            finally
            {
                Volatile.Write(ref _trimming, 0);
            }
        }) { IsBackground = true, Name = "heap trim", Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>
    /// Keeps the C library to <see cref="Arenas"/> heaps for all threads: each thread that allocates would
    /// otherwise get a heap of its own (up to eight a core), every one holding on to pages partly used.
    /// Call before the program starts its own threads; where the C library has no such setting, nothing happens.
    /// </summary>
    public static void ShareArenas()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            MallOpt(ArenaMax, Arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>The C library's heaps the program's threads share.</summary>
    public const int Arenas = 2;

    private const int ArenaMax = -8;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
