using Raylib_cs;

namespace PowderRun.Desktop.Rendering;

/// <summary>
/// The GPU texture behind a sprite, kept in the sprite's backend handle. When the window grows, the art
/// is rasterised again and the texture swapped here, so every sprite holding this handle follows.
/// </summary>
internal sealed class SpriteTexture(Texture2D texture, float scale)
{
    public Texture2D Texture { get; set; } = texture;

    /// <summary>Pixels per canvas unit the texture was rasterised at.</summary>
    public float Scale { get; set; } = scale;

    /// <summary>The frame of the renderer it was last drawn in.</summary>
    public long LastDrawn { get; set; }

    /// <summary>True while the texture is let go (its art away from the screen); it is made again from the art cache.</summary>
    public bool Released { get; set; }
}
