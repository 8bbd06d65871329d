/*
 * Maps canvas points into an element's own space through its inverted world matrix, so widgets can
 * hit-test plain upright rectangles however the element is moved, turned or scaled.
 */
using System.Numerics;

namespace PowderRun.Engine.UI;

internal static class HitGeometry
{
    // Is the canvas point inside a rectangle of size, whose pivot (0..1 from the bottom left) sits at the element's origin?
    public static bool Contains(Element e, Vector2 canvas, Vector2 size, Vector2 pivot)
    {
        if (size.X <= 0 || size.Y <= 0)
            return false;
        // An element scaled to zero has no inverse and cannot be hit.
        if (!Matrix3x2.Invert(e.WorldMatrix, out var inverse))
            return false;
        var local = Vector2.Transform(canvas, inverse);
        // Width 100 with pivot X 0.5 spans -50 to 50, edges included.
        float left = -pivot.X * size.X;
        float bottom = -pivot.Y * size.Y;
        return local.X >= left && local.X <= left + size.X && local.Y >= bottom && local.Y <= bottom + size.Y;
    }

    public static Vector2 ToLocal(Element e, Vector2 canvas) =>
        Matrix3x2.Invert(e.WorldMatrix, out var inverse) ? Vector2.Transform(canvas, inverse) : Vector2.Zero;

    public static Vector2 PivotOf(Element e)
    {
        var image = e.GetComponent<Image>();
        return image?.Pivot ?? new Vector2(0.5f, 0.5f);
    }

    public static Vector2 ImageSizeOf(Element e) => e.GetComponent<Image>()?.Size ?? Vector2.Zero;
}
