using System.Text;
using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// One weight of the font at a large pixel size, holding only the letters that big labels have used, so a
/// title zoomed to fill the screen stays sharp. A label with new letters starts a rebuild in the background
/// and is drawn from the regular atlases until it is done.
/// </summary>
internal sealed class LargeGlyphs : IDisposable
{
    public const int PixelSize = 512;

    private readonly string _path;
    private readonly HashSet<int> _covered = [];
    private readonly HashSet<int> _wanted = [];
    private Task<FontAtlas?>? _building;
    private int[] _buildingSet = [];
    private Font _font;
    private bool _hasFont;
    private bool _failed;

    public LargeGlyphs(string path) => _path = path;

    /// <summary>Goes up each time a rebuilt font replaces the last one.</summary>
    public int Generation { get; private set; }

    public Font Font => _font;

    /// <summary>
    /// True when the large font holds every letter of <paramref name="utf8"/>; otherwise asks for them and
    /// returns false. Allocates only when letters are new.
    /// </summary>
    public bool Covers(ReadOnlySpan<byte> utf8)
    {
        if (_failed)
            return false;
        bool all = _hasFont;
        while (!utf8.IsEmpty && utf8[0] != 0)
        {
            Rune.DecodeFromUtf8(utf8, out var rune, out int used);
            if (!_covered.Contains(rune.Value))
            {
                all = false;
                _wanted.Add(rune.Value);
            }
            utf8 = utf8[used..];
        }
        return all;
    }

    /// <summary>Swaps in a finished rebuild and starts the next one; call once a frame on the window's thread.</summary>
    public void Update()
    {
        if (_building is { IsCompleted: true } done)
        {
            _building = null;
            var atlas = done.IsCompletedSuccessfully ? done.Result : null;
            if (atlas is null)
            {
                _failed = true;
                return;
            }
            if (_hasFont)
                Raylib.UnloadFont(_font);
            _font = atlas.Upload();
            _hasFont = true;
            _covered.UnionWith(_buildingSet);
            Generation++;
        }
        if (_building is null && !_wanted.IsSubsetOf(_covered))
        {
            var set = new HashSet<int>(_covered);
            set.UnionWith(_wanted);
            _buildingSet = set.Order().ToArray();
            string path = _path;
            int[] codepoints = _buildingSet;
            _building = Task.Run(() => FontAtlas.Build(path, PixelSize, codepoints));
        }
    }

    public void Dispose()
    {
        if (_hasFont)
            Raylib.UnloadFont(_font);
        _hasFont = false;
    }
}
