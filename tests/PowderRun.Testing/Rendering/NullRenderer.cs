/*
 * Accepts each renderer call and discards it, so a frame can be drawn with nothing recorded.
 */
using System.Numerics;
using PowderRun.Engine.UI;

namespace PowderRun.Engine.Rendering;

/// <summary>Draws nothing.</summary>
public sealed class NullRenderer : IRenderer
{
    /// <summary>
    /// One instance can be shared because the class holds no state.
    /// </summary>
    public static NullRenderer Instance { get; } = new();

    public void DrawSprite(Sprite? sprite, in Matrix3x2 world, Vector2 size, Vector2 pivot, Rgba tint)
    {
    }

    public void DrawText(Text label, in Matrix3x2 world, Rgba color)
    {
    }

    public void PushClip(in Matrix3x2 world, Vector2 size)
    {
    }

    public void PopClip()
    {
    }
}
