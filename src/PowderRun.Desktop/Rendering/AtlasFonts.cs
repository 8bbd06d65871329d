using System.Diagnostics;
using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// One weight of the text font at every atlas size. Each size becomes a font on the window's thread when a
/// label first needs it, whole, or before that a band of rows a frame, so that no frame waits for a large
/// atlas it does not draw from.
/// </summary>
internal sealed class AtlasFonts : IDisposable
{
    /// <summary>Rows of an atlas copied into its texture at a time.</summary>
    public const int BandRows = 64;

    private readonly FontAtlas[] _atlases;
    private readonly Font[] _fonts;
    private readonly bool[] _made;

    /// <param name="atlases">The atlases, smallest first.</param>
    public AtlasFonts(FontAtlas[] atlases)
    {
        _atlases = atlases;
        _fonts = new Font[atlases.Length];
        _made = new bool[atlases.Length];
    }

    public int Count => _atlases.Length;

    public int PixelSize(int size) => _atlases[size].PixelSize;

    /// <summary>True once every size is a font with its whole texture.</summary>
    public bool Complete
    {
        get
        {
            foreach (var atlas in _atlases)
                if (!atlas.Uploaded)
                    return false;
            return true;
        }
    }

    /// <summary>The font of one size, its texture complete.</summary>
    public Font Whole(int size)
    {
        Make(size);
        _atlases[size].UploadRows(int.MaxValue);
        return _fonts[size];
    }

    /// <summary>
    /// Makes fonts and copies their rows, smallest size first, until <paramref name="budgetMs"/> has passed
    /// since <paramref name="start"/>; false when the time ran out first.
    /// </summary>
    public bool UploadBands(long start, double budgetMs)
    {
        for (int size = 0; size < _atlases.Length; size++)
        {
            while (!_atlases[size].Uploaded)
            {
                if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs)
                    return false;
                Make(size);
                _atlases[size].UploadRows(BandRows);
            }
        }
        return true;
    }

    private void Make(int size)
    {
        if (_made[size])
            return;
        _fonts[size] = _atlases[size].BeginUpload();
        _made[size] = true;
    }

    public void Dispose()
    {
        for (int size = 0; size < _atlases.Length; size++)
        {
            _atlases[size].Discard();
            if (_made[size])
                Raylib.UnloadFont(_fonts[size]);
        }
    }
}
