using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;

namespace PowderRun.Content.UI;

/// <summary>
/// Draws a frame around the button the gamepad's south button would press, over everything else. It
/// lives across screens; it is hidden while no pad is in use.
/// </summary>
public sealed class FocusRing : Component
{
    private const float Margin = 10f;
    private const float Outer = 12f;
    private const float Inner = 6f;

    private readonly Image[] _bars = new Image[8];

    /// <summary>Makes the ring as a root of its own that is drawn after the screen.</summary>
    public static FocusRing Create(Element root)
    {
        var e = root.Host.CreateRoot("Focus Ring");
        e.KeepAcrossScreens();
        return e.AddComponent<FocusRing>();
    }

    protected override void Awake()
    {
        for (int i = 0; i < 8; i++)
        {
            var bar = Element.AddChild("Bar" + i).AddComponent<Image>();
            // a dark edge under a bright one, so it shows on snow and on navy alike
            bar.Color = i < 4 ? Palette.NavyDeep : Palette.Focus;
            _bars[i] = bar;
        }
        Show(false);
    }

    protected override void Update(in FrameTime time)
    {
        var focused = Host.PadFocus.Current;
        Show(focused is not null);
        if (focused is null)
            return;
        var (centre, size, degrees) = Host.PadFocus.Frame(focused);
        Element.LocalPosition = new Vector3(centre, 0);
        Element.LocalEulerAngles = new Vector3(0, 0, degrees);
        var box = size + new Vector2(2 * Margin);
        Place(0, box, Outer);
        Place(4, box, Inner);
    }

    private void Place(int first, Vector2 box, float thickness)
    {
        float hx = box.X / 2, hy = box.Y / 2;
        Set(_bars[first], new Vector2(box.X + thickness, thickness), 0, hy);
        Set(_bars[first + 1], new Vector2(box.X + thickness, thickness), 0, -hy);
        Set(_bars[first + 2], new Vector2(thickness, box.Y + thickness), -hx, 0);
        Set(_bars[first + 3], new Vector2(thickness, box.Y + thickness), hx, 0);
    }

    private static void Set(Image bar, Vector2 size, float x, float y)
    {
        bar.Size = size;
        bar.Element.LocalPosition = new Vector3(x, y, 0);
    }

    private void Show(bool on)
    {
        foreach (var bar in _bars)
            if (bar.Element.ActiveSelf != on)
                bar.Element.SetActive(on);
    }
}
