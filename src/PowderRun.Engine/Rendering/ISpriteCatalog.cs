namespace PowderRun.Engine.Rendering;

/// <summary>The game's pictures by name (file names without ".svg", sub-folders joined by "/").</summary>
public interface ISpriteCatalog
{
    /// <exception cref="KeyNotFoundException">No sprite has that name.</exception>
    Sprite Get(string name);

    bool TryGet(string name, out Sprite sprite);
}
