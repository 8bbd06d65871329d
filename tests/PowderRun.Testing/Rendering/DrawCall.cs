/*
 * Holds one call's arguments; fields its kind lacks stay null or default.
 */
using System.Numerics;
using PowderRun.Engine.UI;

namespace PowderRun.Engine.Rendering;

/// <summary>One recorded renderer call.</summary>
public readonly record struct DrawCall(DrawCallKind Kind, Sprite? Sprite, Text? Label, string? TextValue, Matrix3x2 World, Vector2 Size, Vector2 Pivot, Rgba Color)
{
    /// <summary>
    /// The matrix's translation, where local (0, 0) lands.
    /// </summary>
    public Vector2 Position => new(World.M31, World.M32);
}
