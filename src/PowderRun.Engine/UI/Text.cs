using System.Numerics;
using System.Text;
using PowderRun.Engine.Rendering;

namespace PowderRun.Engine.UI;

/// <summary>
/// A text label. The UTF-8 form (<see cref="Utf8"/>) is encoded only when <see cref="Value"/> changes, and
/// <see cref="Version"/> then goes up, so renderers can cache what they build from it.
/// </summary>
public sealed class Text : Component
{
    private string _value = "";
    private byte[] _utf8 = [0];
    private int _utf8Length = 1;

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (string.Equals(_value, value, StringComparison.Ordinal))
                return;
            _value = value;
            Encode();
            Version++;
        }
    }

    /// <summary>Height of a line of text in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    public Rgba Color { get; set; } = Rgba.Black;

    /// <summary>How lines sit horizontally against the element's origin (or inside <see cref="Box"/>).</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Wrap width and box height, centred on the element; zero means one unwrapped line.</summary>
    public Vector2 Box { get; set; }

    public bool Bold { get; set; }

    /// <summary>When above zero, a line wider than this (in canvas units) is drawn smaller, so it fits.</summary>
    public float FitWidth { get; set; }

    /// <summary>When true, wrapped lines that stand taller than <see cref="Box"/> are drawn smaller, so they fit.</summary>
    public bool FitBox { get; set; }

    /// <summary>Bumped on every change of <see cref="Value"/>.</summary>
    public int Version { get; private set; }

    /// <summary>The value as NUL-terminated UTF-8 (the NUL included).</summary>
    public ReadOnlySpan<byte> Utf8 => _utf8.AsSpan(0, _utf8Length);

    internal override bool IsDrawable => true;

    private void Encode()
    {
        int needed = Encoding.UTF8.GetMaxByteCount(_value.Length) + 1;
        if (_utf8.Length < needed)
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int written = Encoding.UTF8.GetBytes(_value, _utf8);
        _utf8[written] = 0;
        _utf8Length = written + 1;
    }

    internal override void Draw(IRenderer renderer, in Matrix3x2 world, float alpha)
    {
        if (_value.Length == 0)
            return;
        var color = Color;
        float a = color.A * alpha;
        if (a <= 0f)
            return;
        renderer.DrawText(this, in world, color with { A = a });
    }
}
