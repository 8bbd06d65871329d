/*
 * Builds the message box's element tree each time its template is made, and connects it to the
 * MessageBox component on the root. The title and message start empty, and the component receives
 * both labels, the window, the two button elements and the sound player. Both buttons report to
 * that same component through their clicks, whether pressed by pointer or key.
 */
using System.Numerics;
using PowderRun.Content.Audio;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Toolkit;

namespace PowderRun.Content;

/// <summary>
/// The message box: a veil over the screen and a rounded window with a title band, the message, and the OK
/// (Enter) and Cancel (Esc) buttons. Show it with <see cref="MessageBox.Show"/>.
/// </summary>
public static class MessageBoxContent
{
    public static readonly Vector2 WindowSize = new(620, 600);
    private const float BandHeight = 120f;

    public static readonly Template Template = new("MessageBox", Build);

    private static Element Build(Element parent)
    {
        var dialog = parent.AddChild("MessageBox");
        dialog.AddComponent<OpacityGroup>();
        var player = dialog.AddComponent<AudioPlayer>();
        // Added early so the clicks below have a target, but its fields stay unset until the end
        // of this method.
        var box = dialog.AddComponent<MessageBox>();
        Dimmer.Create(dialog);

        var window = Panel.Create(dialog, "Window", WindowSize);
        Panel.Band(window, WindowSize, BandHeight);
        // Centre of the title band, measured from the window's middle: 300 - Panel.Edge - 12 - 60,
        // so 228 less the edge. It follows WindowSize and BandHeight.
        float titleY = WindowSize.Y / 2 - Panel.Edge - 12 - BandHeight / 2;
        var title = Labels.Title(window, "Title", "");
        title.Element.LocalPosition = new Vector3(0, titleY, 0);
        title.Box = new Vector2(WindowSize.X - 160, BandHeight - 10);
        Flake(window, new Vector3(-WindowSize.X / 2 + 62, titleY, 0));
        Flake(window, new Vector3(WindowSize.X / 2 - 62, titleY, 0));

        var message = Labels.Body(window, "Message", "", new Vector2(WindowSize.X - 80, 250));
        message.Element.LocalPosition = new Vector3(0, 20, 0);

        var row = window.AddChild("Buttons");
        row.LocalPosition = new Vector3(0, -WindowSize.Y / 2 + 100, 0);
        // Two buttons of 250 and the gap of 28 take 528 of the window's 620, so wider buttons or a
        // third one would need a wider window.
        row.AddComponent<ButtonRow>().Gap = 28f;
        var ok = KitButton.Create(row, "OKButton", "OK", ButtonStyle.Primary, new Vector2(250, 100));
        ok.Element.AddComponent<KeyBinding>().Bind(Key.Enter);
        var cancel = KitButton.Create(row, "CancelButton", "Cancel", ButtonStyle.Secondary, new Vector2(250, 100));
        cancel.Element.AddComponent<KeyBinding>().Bind(Key.Escape);
        ok.Click += box.CLICK_OK;
        cancel.Click += box.CLICK_Cancel;

        box.Title = title;
        box.Message = message;
        box.OKButton = ok.Element;
        box.CancelButton = cancel.Element;
        box.Window = window;
        box.SoundPlayer = player;
        box.ButtonSound = CommonSounds.ButtonSound;
        return dialog;
    }

    /// <summary>
    /// Puts a 48 by 48 snowflake, tinted Ice, at a point measured from the window's middle; the two
    /// calls mirror each other at x -248 and 248.
    /// </summary>
    private static void Flake(Element window, Vector3 at)
    {
        var flake = window.AddChild("Flake");
        flake.LocalPosition = at;
        var image = flake.AddComponent<Image>();
        image.Sprite = Art.TryGet(window, "ui/snowflake");
        image.Size = new Vector2(48, 48);
        image.Color = Palette.Ice;
    }
}
