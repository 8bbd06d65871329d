using System.Numerics;
using PowderRun.Engine.Rendering;

namespace PowderRun.Engine.UI;

/// <summary>Draws a sprite (or, without one, a solid rectangle of <see cref="Color"/>).</summary>
public sealed class Image : Component
{
    private Vector2 _size;

    public Sprite? Sprite { get; set; }

    /// <summary>The tint (multiplies the sprite), or the fill colour without a sprite.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>The drawn size in canvas units; while it is zero, the sprite's own size.</summary>
    public Vector2 Size
    {
        get => _size != Vector2.Zero ? _size : Sprite?.Size ?? Vector2.Zero;
        set => _size = value;
    }

    /// <summary>The point of the picture (0..1 from its bottom left) placed at the element's origin.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>When true the picture catches the pointer, so nothing below it is hit. Off by default.</summary>
    public bool RaycastTarget { get; set; }

    internal override bool IsDrawable => true;

    internal override void Draw(IRenderer renderer, in Matrix3x2 world, float alpha)
    {
        var color = Color;
        float a = color.A * alpha;
        if (a <= 0f)
            return;
        var size = Size;
        if (size.X <= 0 || size.Y <= 0)
            return;
        renderer.DrawSprite(Sprite, in world, size, Pivot, color with { A = a });
    }

    internal bool ContainsPoint(Vector2 canvas) => HitGeometry.Contains(Element, canvas, Size, Pivot);
}
