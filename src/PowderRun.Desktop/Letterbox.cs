using System.Numerics;
using PowderRun.Engine;

namespace PowderRun.Desktop;

/// <summary>
/// Where the portrait canvas (<see cref="Canvas"/>) sits in a window of any size: scaled to fit, centred, with bars
/// on the two sides that are left over.
/// </summary>
internal readonly struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        float scale = MathF.Min(WindowWidth / Canvas.Width, WindowHeight / Canvas.Height);
        ViewWidth = Math.Clamp((int)MathF.Round(Canvas.Width * scale), 1, WindowWidth);
        ViewHeight = Math.Clamp((int)MathF.Round(Canvas.Height * scale), 1, WindowHeight);
        OffsetX = (WindowWidth - ViewWidth) / 2;
        OffsetY = (WindowHeight - ViewHeight) / 2;
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }

    /// <summary>Size in pixels of the picture of the canvas inside the window.</summary>
    public int ViewWidth { get; }
    public int ViewHeight { get; }

    /// <summary>Top-left corner of the canvas picture in window pixels.</summary>
    public int OffsetX { get; }
    public int OffsetY { get; }

    /// <summary>Window pixels per canvas unit, across.</summary>
    public float ScaleX => ViewWidth / Canvas.Width;

    /// <summary>Window pixels per canvas unit, down.</summary>
    public float ScaleY => ViewHeight / Canvas.Height;

    /// <summary>Maps canvas units (origin at the centre, y up) to pixels of the canvas picture (origin top-left, y down).</summary>
    public Matrix3x2 CanvasToView =>
        new(ScaleX, 0, 0, -ScaleY, Canvas.Width / 2 * ScaleX, Canvas.Height / 2 * ScaleY);

    /// <summary>The canvas point under a window pixel; points in the bars map outside the canvas.</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new(
        (window.X - OffsetX) / ScaleX - Canvas.Width / 2,
        Canvas.Height / 2 - (window.Y - OffsetY) / ScaleY);

    public bool SameSizeAs(int windowWidth, int windowHeight) =>
        WindowWidth == Math.Max(1, windowWidth) && WindowHeight == Math.Max(1, windowHeight);
}
