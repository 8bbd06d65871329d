using System.Numerics;
using PowderRun.Engine.UI;

namespace PowderRun.Engine.Rendering;

/// <summary>Records the calls of the last frame drawn (the host clears it before each draw), for tests and benchmarks.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawCall> _calls = [];

    public IReadOnlyList<DrawCall> Calls => _calls;

    public void Clear() => _calls.Clear();

    public void DrawSprite(Sprite? sprite, in Matrix3x2 world, Vector2 size, Vector2 pivot, Rgba tint) =>
        _calls.Add(new DrawCall(DrawCallKind.Sprite, sprite, null, null, world, size, pivot, tint));

    public void DrawText(Text label, in Matrix3x2 world, Rgba color) =>
        _calls.Add(new DrawCall(DrawCallKind.Text, null, label, label.Value, world, label.Box, Vector2.Zero, color));

    public void PushClip(in Matrix3x2 world, Vector2 size) =>
        _calls.Add(new DrawCall(DrawCallKind.PushClip, null, null, null, world, size, Vector2.Zero, default));

    public void PopClip() => _calls.Add(new DrawCall(DrawCallKind.PopClip, null, null, null, default, default, default, default));

    /// <summary>The texts drawn, in order.</summary>
    public IEnumerable<string> Texts => _calls.Where(c => c.Kind == DrawCallKind.Text).Select(c => c.TextValue!);

    /// <summary>The names of the sprites drawn, in order (solid rectangles are skipped).</summary>
    public IEnumerable<string> SpriteNames => _calls.Where(c => c.Kind == DrawCallKind.Sprite && c.Sprite is not null).Select(c => c.Sprite!.Name);
}
