using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;

namespace PowderRun.Desktop.Launch;

/// <summary>The names of the pictures a game's screen draws, in the order it draws them, found without a window.</summary>
internal sealed class FirstScreenArt : IRenderer
{
    private readonly List<string> _names = [];
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public static IReadOnlyList<string> Of(GameHost host)
    {
        var collector = new FirstScreenArt();
        host.Draw(collector);
        return collector._names;
    }

    public void DrawSprite(Sprite? sprite, in Matrix3x2 world, Vector2 size, Vector2 pivot, Rgba tint)
    {
        if (sprite is { EncodedImage: null } && _seen.Add(sprite.Name))
            _names.Add(sprite.Name);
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
