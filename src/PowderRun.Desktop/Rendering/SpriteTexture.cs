using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>The GPU texture behind a sprite, kept in the sprite's backend handle.</summary>
internal sealed class SpriteTexture(Texture2D texture)
{
    public Texture2D Texture { get; } = texture;
}
