using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;

namespace PowderRun.Content.UI;

/// <summary>
/// A navy veil over everything drawn before it that catches the pointer and the Enter and Esc keys, so only
/// the window above it can be pressed. Put it first inside a dialog, with the window after it.
/// </summary>
public sealed class Dimmer : Component
{
    // Veils in the order they were shown; only the game's thread touches this.
    private static readonly List<Dimmer> _shown = [];

    /// <summary>Makes the veil as the first child of the dialog element.</summary>
    public static Dimmer Create(Element dialog, string name = "Dimmer")
    {
        var e = dialog.AddChild(name);
        e.SetSiblingIndex(0);
        var image = e.AddComponent<Image>();
        // Larger than the canvas, so it still covers when the dialog sits off centre.
        image.Size = new Vector2(2400, 3200);
        image.Color = Palette.Dim;
        image.RaycastTarget = true;
        // A press that does nothing: Enter and Esc meant for this window never reach the screen below,
        // while the window's own OK and Cancel, drawn above the veil, still take them first.
        e.AddComponent<Button>();
        e.AddComponent<KeyBinding>().Bind(Key.Enter, Key.Escape);
        return e.AddComponent<Dimmer>();
    }

    /// <summary>True when no veil is shown, or the element belongs to the dialog of the front veil.</summary>
    public static bool IsFront(Element element)
    {
        Dimmer? front = null;
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            if (_shown[i].Host == element.Host)
            {
                front = _shown[i];
                break;
            }
        }
        if (front is null)
            return true;
        var dialog = front.Element.Parent;
        for (var p = element; p is not null; p = p.Parent)
        {
            if (p == dialog)
                return true;
        }
        return false;
    }

    protected override void OnEnable() => _shown.Add(this);

    protected override void OnDisable() => _shown.Remove(this);
}
