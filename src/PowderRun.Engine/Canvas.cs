using System.Numerics;

namespace PowderRun.Engine;

/// <summary>The design canvas every screen is laid out on: portrait, origin at its centre, y up.</summary>
public static class Canvas
{
    public const float Width = 720f;

    public const float Height = 1280f;

    /// <summary>The whole canvas, for a picture or a veil that covers it.</summary>
    public static Vector2 Size => new(Width, Height);
}
