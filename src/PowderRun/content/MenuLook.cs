using System.Numerics;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;

namespace PowderRun.Content;

/// <summary>The menus' shared pieces: labels, pictures, buttons and groups in one look.</summary>
public static class MenuLook
{
    public const string Art = "menus/";

    public static Sprite Sprite(Element anyElement, string name) => anyElement.Host.Services.Sprites.Get(Art + name);

    public static Element Child(Element parent, string name, float x = 0, float y = 0)
    {
        var e = parent.AddChild(name);
        e.LocalPosition = new Vector3(x, y, 0);
        return e;
    }

    public static Image Picture(Element parent, string name, string sprite, float x = 0, float y = 0)
    {
        var image = Child(parent, name, x, y).AddComponent<Image>();
        image.Sprite = Sprite(parent, sprite);
        return image;
    }

    /// <summary>
    /// A scroll bar of <paramref name="width"/> beside <paramref name="view"/>, as tall as the view, at
    /// (x, y) in <paramref name="parent"/>; it shows only while the view holds more than fits.
    /// </summary>
    public static Element ScrollBar(Element parent, ScrollView view, float width, float x, float y)
    {
        var track = Child(parent, "Scrollbar", x, y);
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = Sprite(parent, "scroll_track");
        trackImage.Size = new Vector2(width, view.ViewSize.Y);
        var bar = track.AddComponent<Scrollbar>();
        bar.Handle = Picture(track, "Handle", "scroll_handle").Element;
        bar.Target = view;
        view.Scrollbar = bar;
        var scrollable = parent.AddComponent<ShownWhen>();
        scrollable.Target = track;
        scrollable.Condition = () => view.Range > 0;
        return track;
    }

    public static Image Fill(Element parent, string name, Rgba color, Vector2 size, float x = 0, float y = 0)
    {
        var image = Child(parent, name, x, y).AddComponent<Image>();
        image.Color = color;
        image.Size = size;
        return image;
    }

    public static Text Label(Element parent, string name, string value, float size, Rgba color, float x = 0, float y = 0,
        bool bold = false, TextAlign align = TextAlign.Center, float wrap = 0, float boxHeight = 0, float fit = 0)
    {
        var text = Child(parent, name, x, y).AddComponent<Text>();
        text.FitWidth = fit;
        text.Value = value;
        text.FontSize = Fonts.Sized(size);
        text.Color = color;
        text.Bold = bold;
        text.Align = align;
        if (wrap > 0)
        {
            text.Box = new Vector2(wrap, boxHeight > 0 ? boxHeight : size * 6);
            // larger text wraps into more lines; they shrink back into the box rather than spill out
            text.FitBox = true;
        }
        return text;
    }

    public static OpacityGroup Group(Element parent, string name, float x = 0, float y = 0, float alpha = 1f)
    {
        var group = Child(parent, name, x, y).AddComponent<OpacityGroup>();
        group.Alpha = alpha;
        return group;
    }

    /// <summary>A picture button with a centred caption.</summary>
    public static Button TextButton(Element parent, string name, string sprite, string caption, float x, float y,
        float size = Fonts.Button, params Key[] keys)
    {
        var e = Child(parent, name, x, y);
        var face = e.AddComponent<Image>();
        face.Sprite = Sprite(parent, sprite);
        var button = e.AddComponent<Button>();
        if (keys.Length > 0)
            e.AddComponent<KeyBinding>().Bind(keys);
        // the caption keeps inside the face, whatever the text size
        float fit = face.Sprite is { } art ? art.Size.X - 40 : 0;
        var label = Label(e, "Label", caption, size, Palette.White, 0, 4, bold: true, fit: fit);
        Feedback(button, face, label.Element);
        return button;
    }

    /// <summary>A round button carrying an icon, with a small caption under it when given.</summary>
    public static Button IconButton(Element parent, string name, string icon, float x, float y, string caption = "",
        string face = "button_round", params Key[] keys)
    {
        var e = Child(parent, name, x, y);
        var faceImage = e.AddComponent<Image>();
        faceImage.Sprite = Sprite(parent, face);
        var button = e.AddComponent<Button>();
        if (keys.Length > 0)
            e.AddComponent<KeyBinding>().Bind(keys);
        var iconImage = Picture(e, "Icon", icon, 0, 4);
        if (caption != "")
            Label(e, "Caption", caption, Fonts.Small, Palette.Navy, 0, -80, bold: true, fit: 190);
        Feedback(button, faceImage, iconImage.Element);
        return button;
    }

    // a pressed button darkens and its label sinks a little; the pictures are tinted from white
    private static void Feedback(Button button, Image face, Element label)
    {
        var feedback = button.Element.AddComponent<ButtonFeedback>();
        feedback.Target = button;
        feedback.FaceImage = face;
        feedback.FaceColor = Palette.White;
        feedback.Label = label;
    }

    /// <summary>An on/off switch: the off picture, with the on picture shown over it while on.</summary>
    public static Toggle Switch(Element parent, string name, float x, float y = 0)
    {
        var e = Child(parent, name, x, y);
        e.AddComponent<Image>().Sprite = Sprite(parent, "toggle_off");
        var on = Picture(e, "On", "toggle_on").Element;
        var toggle = e.AddComponent<Toggle>();
        toggle.Checkmark = on;
        return toggle;
    }

    /// <summary>The shared veil that swallows the pointer and Enter/Esc, so nothing behind a window reacts.</summary>
    public static void Dimmer(Element parent) => PowderRun.Content.UI.Dimmer.Create(parent);
}
