/*
 * Repaints a button's parts as its state changes. Start records where the face and label rest and
 * paints the normal look; Update then works out the current look and calls Apply only when it
 * differs from the last one painted. Apply sets colours and positions from the stored rest values,
 * never from the current ones, so repeated presses cannot add up. The creator must set the public
 * fields before Start runs.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.UI;

namespace PowderRun.Content.UI;

/// <summary>
/// Lightens a button's face under the pointer and sinks it while held, greys it when not interactable.
/// It only recolours the face and moves the face and label, never the button's own scale, so a click
/// bounce on the button plays undisturbed.
/// </summary>
public sealed class ButtonFeedback : Component
{
    private const float SinkDepth = 5f;
    private const float DisabledIconAlpha = 0.4f;

    private enum Look
    {
        Normal,
        Hover,
        Pressed,
        Disabled,
    }

    private Look _look = Look.Normal;
    /// <summary>
    /// Set by the first Apply. Until then the rest positions may still be zero, so OnDisable must
    /// not write them.
    /// </summary>
    private bool _painted;
    private Vector3 _faceRest;
    private Vector3 _labelRest;
    private Image? _icon;
    private Rgba _iconRest;

    public Button? Target;
    public RoundedBox? FaceBox;
    public Image? FaceImage;
    public Element? Face;
    public Element? Label;
    /// <summary>
    /// Read only inside Apply, so a new value shows at the next change of look.
    /// </summary>
    public Rgba FaceColor = Palette.PrimaryFace;

    protected override void Start()
    {
        if (Face is not null)
            _faceRest = Face.LocalPosition;
        if (Label is not null)
        {
            _labelRest = Label.LocalPosition;
            // Found only when the label element itself carries an Image; a text label leaves this
            // null and is not faded.
            _icon = Label.GetComponent<Image>();
            _iconRest = _icon?.Color ?? Rgba.White;
        }
        Apply(Look.Normal);
    }

    protected override void OnDisable()
    {
        // Update no longer runs while disabled, so a button hidden mid-press would otherwise come
        // back sunk.
        if (_painted)
            Apply(Look.Normal);
    }

    protected override void Update(in FrameTime time)
    {
        var look = Current();
        if (look != _look || !_painted)
            Apply(look);
    }

    /// <summary>
    /// The order decides: disabled wins over pressed, and pressed over hover.
    /// </summary>
    private Look Current()
    {
        if (Target is null)
            return Look.Normal;
        if (!Target.Interactable)
            return Look.Disabled;
        if (Target.IsPressed)
            return Look.Pressed;
        return IsHovered(Target) ? Look.Hover : Look.Normal;
    }

    private bool IsHovered(Button button)
    {
        if (!Host.Focus.Reaches(Element))
            return false;
        var size = button.HitSize;
        // Invert fails when the matrix has no inverse, as when the element is scaled to zero; that
        // counts as not hovered.
        if (size.X <= 0 || size.Y <= 0 || !Matrix3x2.Invert(Element.WorldMatrix, out var inverse))
            return false;
        // Bringing the pointer into the element's own space makes the test follow its position,
        // turn and scale. A 300 by 104 button is hit while |x| ≤ 150 and |y| ≤ 52.
        var local = Vector2.Transform(Host.Input.PointerPosition, inverse);
        return MathF.Abs(local.X) <= size.X / 2 && MathF.Abs(local.Y) <= size.Y / 2;
    }

    private void Apply(Look look)
    {
        _look = look;
        _painted = true;
        var color = look switch
        {
            Look.Hover => Rgba.Lerp(FaceColor, Rgba.White, 0.18f),
            Look.Pressed => Rgba.Lerp(FaceColor, Palette.NavyDeep, 0.18f),
            Look.Disabled => Rgba.Lerp(FaceColor, Palette.Silver, 0.7f),
            _ => FaceColor,
        };
        if (FaceBox is not null)
            FaceBox.Color = color;
        if (FaceImage is not null)
            FaceImage.Color = color;
        // an icon button's picture fades too: a grey face alone hardly shows that pressing does nothing
        if (_icon is not null)
            _icon.Color = look == Look.Disabled ? _iconRest.WithAlpha(_iconRest.A * DisabledIconAlpha) : _iconRest;
        // Applied to both parts, since the label may be a sibling of the face and would not follow
        // it.
        var sink = look == Look.Pressed ? new Vector3(0, -SinkDepth, 0) : Vector3.Zero;
        if (Face is not null)
            Face.LocalPosition = _faceRest + sink;
        if (Label is not null)
            Label.LocalPosition = _labelRest + sink;
    }
}
