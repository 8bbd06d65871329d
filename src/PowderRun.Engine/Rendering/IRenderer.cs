using System.Numerics;
using PowderRun.Engine.UI;

namespace PowderRun.Engine.Rendering;

/// <summary>
/// Receives the drawing of one frame, in draw order. <c>world</c> maps local canvas units (y up, origin at
/// the centre) to canvas units; tints already carry the opacity of every group above.
/// </summary>
public interface IRenderer
{
    /// <summary>A sprite (or, for null, a solid rectangle) of <paramref name="size"/>, placed so that <paramref name="pivot"/> (0..1, from the bottom left) sits at the local origin.</summary>
    void DrawSprite(Sprite? sprite, in Matrix3x2 world, Vector2 size, Vector2 pivot, Rgba tint);

    /// <summary>A text label, anchored at the local origin as its alignment and box say.</summary>
    void DrawText(Text label, in Matrix3x2 world, Rgba color);

    /// <summary>Clips what follows to a rectangle of <paramref name="size"/> centred on the local origin, until the matching <see cref="PopClip"/>.</summary>
    void PushClip(in Matrix3x2 world, Vector2 size);

    void PopClip();
}
