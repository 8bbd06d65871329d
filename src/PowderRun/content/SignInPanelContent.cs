/*
 * Builds the title's sign-in panel as an active holder carrying the SignInPanel component, with an
 * inactive layer below it for the veil and window. Add wires the window's buttons to the
 * component's handlers through the Button helper, then returns the component so the caller can set
 * its SignIn callback.
 */
using System.Numerics;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Screens;

namespace PowderRun.Content;

/// <summary>The title's sign-in panel: a veiled layer with a window of words, the address and its buttons.</summary>
public static class SignInPanelContent
{
    private static readonly Vector2 Size = new(640, 560);
    private static readonly Vector2 ButtonSize = new(180, 84);

    public static SignInPanel Add(Element parent)
    {
        // the panel's component stays live on the holder while the layer comes and goes
        var holder = parent.AddChild("SignIn");
        var layer = holder.AddChild("SignInPanel");
        Dimmer.Create(layer);
        var window = Panel.Create(layer, "Window", Size);
        Panel.Band(window, Size, 100);
        // The title lands in the middle of this band: both centres work out at y = 212, from 280 -
        // 6 - 12 - 50 for the band and 280 - 6 - 62 for the title. Change the band's height and
        // the 62 must follow.
        Labels.Title(window, "Title", "Sign In").Element.LocalPosition = new Vector3(0, Size.Y / 2 - Panel.Edge - 62, 0);
        var status = MenuLook.Label(window, "Status", "", Fonts.Body, Palette.Navy, 0, 85, bold: true, wrap: 560, boxHeight: 130);
        var address = MenuLook.Label(window, "Address", "", 22, Palette.MutedText, 0, -60, wrap: 560, boxHeight: 150);

        var panel = holder.AddComponent<SignInPanel>();
        panel.Window = layer;
        panel.Status = status;
        panel.Address = address;
        // Gives -280 + 90 = -190, so the 84-high buttons end 48 above the window's bottom edge.
        float y = -Size.Y / 2 + 90;
        panel.OpenAgainButton = Button(window, "OpenAgain", "Open Again", -200, y, panel.CLICK_OpenAgain, ButtonStyle.Secondary);
        panel.CopyButton = Button(window, "Copy", "Copy", 0, y, panel.CLICK_Copy, ButtonStyle.Secondary);
        panel.CancelButton = Button(window, "Cancel", "Cancel", 200, y, panel.CLICK_Cancel, ButtonStyle.Danger, Key.Escape);
        // This pair shares the row with the three buttons above and overlaps them: Try Again spans
        // -200 to -20, Open Again -290 to -110. The two sets therefore fit only at different
        // times, and Escape is bound in both, to Cancel and to Close.
        panel.TryAgainButton = Button(window, "TryAgain", "Try Again", -110, y, panel.CLICK_TryAgain, ButtonStyle.Primary, Key.Enter);
        panel.CloseButton = Button(window, "Close", "Close", 110, y, panel.CLICK_Close, ButtonStyle.Secondary, Key.Escape);
        layer.SetActive(false);
        return panel;
    }

    private static Element Button(Element window, string name, string caption, float x, float y, Action click, ButtonStyle style, params Key[] keys)
    {
        var button = KitButton.Create(window, name, caption, style, ButtonSize);
        button.Element.LocalPosition = new Vector3(x, y, 0);
        var label = KitButton.LabelOf(button.Element);
        if (label is not null)
            label.FontSize = Fonts.Sized(Fonts.Small);
        // Open Again and Copy pass no keys, so they get no KeyBinding.
        if (keys.Length > 0)
            button.Element.AddComponent<KeyBinding>().Bind(keys);
        button.Click += click;
        return button.Element;
    }
}
