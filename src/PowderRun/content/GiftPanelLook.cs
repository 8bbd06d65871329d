using System.Numerics;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Social;

namespace PowderRun.Content;

/// <summary>
/// What the gift and send windows share: a veiled layer, a panel that pops in and out with its show and
/// hide clips, a title band with a close button, a line of explanation and a scrolling list of rows.
/// </summary>
public static class GiftPanelLook
{
    public const string ShowClip = "show";
    public const string HideClip = "hide";
    public const float RowHeight = 100f;
    public static readonly Vector2 WindowSize = new(640, 960);
    public static readonly Vector2 RowSize = new(560, 88);
    private const float BandHeight = 120f;

    public sealed record Parts(Element Layer, Element Window, GetGiftsScreen Animation, Element List, Button Close);

    public static Parts Build(Element parent, string name, string title, string note)
    {
        var layer = parent.AddChild(name);
        layer.AddComponent<OpacityGroup>();
        layer.AddComponent<AudioPlayer>();
        Dimmer.Create(layer);

        var window = Panel.Create(layer, "Window", WindowSize);
        Panel.Band(window, WindowSize, BandHeight);
        float bandY = WindowSize.Y / 2 - Panel.Edge - 12 - BandHeight / 2;
        Labels.Title(window, "Title", title).Element.LocalPosition = new Vector3(0, bandY, 0);
        var close = KitButton.Close(window);
        close.Element.LocalPosition = new Vector3(WindowSize.X / 2 - 70, bandY, 0);
        MenuLook.Label(window, "Note", note, Fonts.Small, Palette.MutedText, 0, bandY - 100, wrap: 560, boxHeight: 80);

        var view = MenuLook.Child(window, "List", 0, -20).AddComponent<ScrollView>();
        view.ViewSize = new Vector2(580, 560);
        view.WheelStep = RowHeight;
        var list = view.Content.AddChild("Panel");
        var column = list.AddComponent<ColumnLayout>();
        column.RowHeight = RowHeight;
        column.View = view;

        var clips = window.AddComponent<ClipPlayer>();
        clips.Add(new AnimationClip(ShowClip)
            .Track("", AnimatedProperty.Scale, new Keyframe(0, 0.3f), new Keyframe(0.22f, 1.04f), new Keyframe(0.3f, 1f))
            .Track("", AnimatedProperty.Alpha, new Keyframe(0, 0f), new Keyframe(0.18f, 1f)));
        clips.Add(new AnimationClip(HideClip)
            .Track("", AnimatedProperty.Scale, new Keyframe(0, 1f), new Keyframe(0.2f, 0.3f))
            .Track("", AnimatedProperty.Alpha, new Keyframe(0, 1f), new Keyframe(0.2f, 0f)));
        var animation = window.AddComponent<GetGiftsScreen>();
        animation.anim = clips;
        animation.show = ShowClip;
        animation.hide = HideClip;
        return new Parts(layer, window, animation, list, close);
    }

    /// <summary>A line in the middle of the list, shown while <paramref name="when"/> holds.</summary>
    public static void EmptyNote(Parts parts, string text, Func<bool> when)
    {
        var note = MenuLook.Label(parts.Window, "EmptyNote", text, Fonts.Body, Palette.MutedText, 0, 40, wrap: 520, boxHeight: 120);
        var shown = parts.Window.AddComponent<ShownWhen>();
        shown.Target = note.Element;
        shown.Condition = when;
    }

    /// <summary>A row's small action button at its right end.</summary>
    public static Button RowButton(Element row, string name, string caption)
    {
        var button = KitButton.Create(row, name, caption, ButtonStyle.Primary, new Vector2(140, 64));
        button.Element.LocalPosition = new Vector3(RowSize.X / 2 - 85, 0, 0);
        var label = KitButton.LabelOf(button.Element);
        if (label is not null)
            label.FontSize = Fonts.Sized(Fonts.Small);
        return button;
    }

    /// <summary>The window's main button under the list, pressed by Enter too.</summary>
    public static Button MainButton(Element window, string name, string caption)
    {
        var button = KitButton.Create(window, name, caption, ButtonStyle.Primary, new Vector2(340, 100));
        button.Element.LocalPosition = new Vector3(0, -WindowSize.Y / 2 + 90, 0);
        button.Element.AddComponent<KeyBinding>().Bind(Key.Enter);
        return button;
    }

    /// <summary>A window built into its screen: it starts hidden, and its close button plays the closing clip.</summary>
    public static void StartHidden(Parts parts)
    {
        parts.Close.Click += parts.Animation.CLICK_Close;
        parts.Window.SetActive(false);
        parts.Layer.SetActive(false);
    }
}
