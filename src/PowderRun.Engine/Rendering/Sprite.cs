using System.Numerics;

namespace PowderRun.Engine.Rendering;

/// <summary>A picture by name, with its size in canvas units. The desktop backend sets <see cref="BackendHandle"/> to its texture.</summary>
public sealed class Sprite(string name, Vector2 size)
{
    public string Name { get; } = name;

    public Vector2 Size { get; } = size;

    public object? BackendHandle { get; set; }

    /// <summary>For a picture fetched at run time (a friend's photo): its PNG file, which the backend decodes when first drawn.</summary>
    public byte[]? EncodedImage { get; init; }

    public override string ToString() => Name;
}
