/*
 * Assembles the kit's buttons from elements and components. Create makes a rounded button with a
 * text label, and Close makes a round one with a picture of a cross. Both put a clear Image and
 * the Button on the outer element, add the visible layers as children from back to front, and
 * finish by handing the parts to a ButtonFeedback. That component then owns the face's colour and
 * the place of the moving parts, so later changes to the look should go through it.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;

namespace PowderRun.Content.UI;

/// <summary>
/// The kit's buttons. A button element carries an invisible hit area, the <see cref="Button"/> and its
/// feedback; its children are the drop shadow, the face and the label (the first text below it).
/// </summary>
public static class KitButton
{
    public static readonly Vector2 DefaultSize = new(300, 104);
    public const float Radius = 36f;
    /// <summary>
    /// Deeper than the 5 units ButtonFeedback sinks a pressed face, so 3 units of shadow still show
    /// below it.
    /// </summary>
    public const float ShadowDrop = 8f;

    public static Button Create(Element parent, string name, string label, ButtonStyle style = ButtonStyle.Primary, Vector2? size = null)
    {
        var s = size ?? DefaultSize;
        var (face, shade, text) = Colors(style);

        var element = parent.AddChild(name);
        var hit = element.AddComponent<Image>();
        hit.Size = s;
        // Clear, so only the children are seen; the hit area stays on the outer element and does
        // not move when the face sinks.
        hit.Color = Rgba.Clear;
        var button = element.AddComponent<Button>();

        // The same size as the face, so only the strip it is lowered by shows.
        RoundedBox.Create(element, "Shadow", s, Radius, shade).Element.LocalPosition = new Vector3(0, -ShadowDrop, 0);
        // A pale face gets a thin rim so it still reads on a white panel.
        if (style == ButtonStyle.Secondary)
            RoundedBox.Create(element, "Rim", s + new Vector2(6, 6), Radius + 3, shade);
        // Made after the shadow and rim so that it is drawn over them.
        var faceBox = RoundedBox.Create(element, "Face", s, Radius, face);
        var labelText = element.AddChild("Label").AddComponent<Text>();
        labelText.Value = label;
        labelText.FontSize = Fonts.Sized(Fonts.Button);
        // Leaves 14 units free at either side: a 300 wide button gives its text 272.
        labelText.FitWidth = s.X - 28;
        labelText.Bold = true;
        labelText.Color = text;
        labelText.Element.LocalPosition = new Vector3(0, 2, 0);

        var feedback = element.AddComponent<ButtonFeedback>();
        feedback.Target = button;
        feedback.FaceBox = faceBox;
        feedback.Face = faceBox.Element;
        // The label is a sibling of the face, so the feedback has to move it separately.
        feedback.Label = labelText.Element;
        // Must repeat the face's colour: the feedback repaints the face in its Start and would
        // otherwise use its own default, the primary colour.
        feedback.FaceColor = face;
        return button;
    }

    /// <summary>A round red "X" that closes its window; Esc presses it.</summary>
    public static Button Close(Element parent, string name = "CloseButton", float diameter = 88f)
    {
        var element = parent.AddChild(name);
        var hit = element.AddComponent<Image>();
        hit.Size = new Vector2(diameter, diameter);
        hit.Color = Rgba.Clear;
        var button = element.AddComponent<Button>();
        element.AddComponent<KeyBinding>().Bind(Key.Escape);

        // One picture serves both shadow and face; it is null when the kit lacks it, and the
        // button is still built.
        var disc = Art.TryGet(element, "ui/disc");
        var shadow = element.AddChild("Shadow");
        shadow.LocalPosition = new Vector3(0, -6, 0);
        var shadowImage = shadow.AddComponent<Image>();
        shadowImage.Sprite = disc;
        shadowImage.Size = new Vector2(diameter, diameter);
        shadowImage.Color = Palette.CloseShade;

        var face = element.AddChild("Face");
        var faceImage = face.AddComponent<Image>();
        faceImage.Sprite = disc;
        faceImage.Size = new Vector2(diameter, diameter);
        faceImage.Color = Palette.CloseFace;
        // A child of the face, so it sinks along with it and the feedback needs no Label. At 42%
        // of the diameter, the default 88 gives a cross of about 37.
        var cross = face.AddChild("Cross").AddComponent<Image>();
        cross.Sprite = Art.TryGet(element, "ui/cross");
        cross.Size = new Vector2(diameter * 0.42f, diameter * 0.42f);
        cross.Color = Palette.White;

        var feedback = element.AddComponent<ButtonFeedback>();
        feedback.Target = button;
        feedback.FaceImage = faceImage;
        feedback.Face = face;
        feedback.FaceColor = Palette.CloseFace;
        return button;
    }

    /// <summary>The label of a kit button (the first text below it).</summary>
    public static Text? LabelOf(Element button) => button.GetComponentInChildren<Text>(includeInactive: true);

    /// <summary>
    /// The last arm takes Primary and any value outside the enum, so a style added later looks
    /// primary until it gets an arm here.
    /// </summary>
    private static (Rgba Face, Rgba Shade, Rgba Text) Colors(ButtonStyle style) => style switch
    {
        ButtonStyle.Secondary => (Palette.SecondaryFace, Palette.SecondaryShade, Palette.Navy),
        ButtonStyle.Danger => (Palette.CloseFace, Palette.CloseShade, Palette.White),
        _ => (Palette.PrimaryFace, Palette.PrimaryShade, Palette.White),
    };
}
