/*
 * Keeps sprites in a dictionary under their own names, compared ordinally, so "Coin" and "coin"
 * are two sprites.
 */
namespace PowderRun.Engine.Rendering;

/// <summary>A catalog filled by hand (tests, generated pictures).</summary>
public class SpriteCatalog : ISpriteCatalog
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public IReadOnlyCollection<Sprite> All => _sprites.Values;

    public void Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        // A second sprite of the same name replaces the first.
        _sprites[sprite.Name] = sprite;
    }

    public Sprite Get(string name) =>
        _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"There is no sprite named '{name}'.");

    public bool TryGet(string name, out Sprite sprite)
    {
        if (_sprites.TryGetValue(name, out var s))
        {
            sprite = s;
            return true;
        }
        // Null despite the non-nullable type: use the sprite only after true.
        sprite = null!;
        return false;
    }
}
