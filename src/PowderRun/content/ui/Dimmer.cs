using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;

namespace PowderRun.Content.UI;

/// <summary>
/// A navy veil over everything drawn before it that catches the pointer, and makes its dialog a
/// <see cref="Dialog"/> that owns the keys while it is the front one, so only the window above it can be
/// pressed. Put it first inside a dialog, with the window after it.
/// </summary>
public sealed class Dimmer : Component
{
    /// <summary>Makes the veil as the first child of the dialog element and marks the element a dialog.</summary>
    public static Dimmer Create(Element dialog, string name = "Dimmer")
    {
        if (dialog.GetComponent<Dialog>() is null)
            dialog.AddComponent<Dialog>();
        var e = dialog.AddChild(name);
        e.SetSiblingIndex(0);
        var image = e.AddComponent<Image>();
        // Larger than the canvas, so it still covers when the dialog sits off centre.
        image.Size = new Vector2(2400, 3200);
        image.Color = Palette.Dim;
        image.RaycastTarget = true;
        // a press that does nothing, so a click on the veil is taken and lost
        e.AddComponent<Button>();
        return e.AddComponent<Dimmer>();
    }
}
