using System.Runtime;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// Gives back, once, what putting the game together left behind: the large arrays of start-up (the font
/// files, the sounds' synthesis, the settings and content read in) sit dead in the managed heap until a full
/// collection that a game allocating almost nothing a frame would not make for a long time, and the
/// rasterisers and glyph builders leave the C library's heap full of freed pages. Once all the art and every
/// font are textures and have been drawn, one compacting collection runs in a frame that has the time to
/// spare for it, and the C library's free pages go back after it. When the window grows and the art is
/// rasterised again, the same happens once that art is in.
/// </summary>
internal sealed class StartUpGarbage
{
    /// <summary>Frames the art must have been all in before the collection, so each texture was drawn once.</summary>
    public const int SettleFrames = 3;

    /// <summary>The frame time a collection must still have left; it takes a few milliseconds.</summary>
    public const double NeedsMs = 10;

    private int _framesAllIn;
    private bool _done;

    /// <summary>How many times the collection ran.</summary>
    public int Collections { get; private set; }

    /// <summary>
    /// Once a frame, after its textures were made: <paramref name="allIn"/> says whether every picture and
    /// font is a texture; <paramref name="msLeft"/> is what remains of the frame's time.
    /// </summary>
    public void Update(bool allIn, double msLeft)
    {
        if (!allIn)
        {
            _framesAllIn = 0;
            _done = false;
            return;
        }
        if (_done || ++_framesAllIn < SettleFrames || msLeft < NeedsMs)
            return;
        _done = true;
        Collections++;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        NativeHeap.GiveBackFreePages();
    }
}
