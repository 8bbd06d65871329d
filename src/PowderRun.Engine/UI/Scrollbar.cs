using System.Numerics;

namespace PowderRun.Engine.UI;

/// <summary>
/// A vertical scroll bar: a track of <see cref="Size"/> centred on its element and a <see cref="Handle"/>
/// that slides along it. <see cref="Value"/> is 1 with the handle at the top. Linked to a
/// <see cref="ScrollView"/> through <see cref="Target"/>, it follows the view and dragging it scrolls the view.
/// </summary>
public sealed class Scrollbar : Component, IPointerTarget
{
    private float _value = 1f;
    private Vector2 _size;
    private float _grabOffset;

    public event Action<float>? Changed;

    public ScrollView? Target { get; set; }

    public Element? Handle { get; set; }

    /// <summary>The track; while zero, the size of the Image on the same element.</summary>
    public Vector2 Size
    {
        get => _size != Vector2.Zero ? _size : HitGeometry.ImageSizeOf(Element);
        set => _size = value;
    }

    /// <summary>The shortest handle, in canvas units.</summary>
    public float MinHandleLength { get; set; } = 40f;

    public bool Interactable { get; set; } = true;

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (v == _value)
                return;
            _value = v;
            if (Target is not null)
                Target.VerticalValue = v;
            Layout();
            Changed?.Invoke(v);
        }
    }

    /// <summary>The handle's length: the track scaled by how much of the content the view shows.</summary>
    public float HandleLength
    {
        get
        {
            float track = Size.Y;
            if (Target is null)
                return Math.Min(track, MinHandleLength);
            float content = Target.ContentHeight;
            float shown = content <= 0 ? 1f : Math.Clamp(Target.ViewSize.Y / content, 0f, 1f);
            return Math.Clamp(track * shown, Math.Min(MinHandleLength, track), track);
        }
    }

    protected override void Awake()
    {
        if (Target is not null)
            Target.Scrollbar ??= this;
        Layout();
    }

    protected override void Update(in FrameTime time)
    {
        if (Target is not null && Target.VerticalValue != _value)
            _value = Target.VerticalValue;
        Layout();
    }

    private void Layout()
    {
        if (Handle is null)
            return;
        float track = Size.Y;
        float len = HandleLength;
        Handle.LocalPosition = Handle.LocalPosition with { Y = -track / 2 + len / 2 + _value * (track - len) };
        var image = Handle.GetComponent<Image>();
        if (image is not null)
            image.Size = new Vector2(image.Size.X, len);
    }

    private float ValueAt(Vector2 canvas)
    {
        float track = Size.Y;
        float len = HandleLength;
        if (track - len <= 0)
            return 1f;
        var local = HitGeometry.ToLocal(Element, canvas);
        return ((local.Y - _grabOffset) - (-track / 2 + len / 2)) / (track - len);
    }

    bool IPointerTarget.AcceptsPointer => Interactable;

    bool IPointerTarget.TakesDrag => true;

    bool IPointerTarget.ContainsPoint(Vector2 canvas) =>
        HitGeometry.Contains(Element, canvas, Size with { X = Math.Max(Size.X, 32f) }, new Vector2(0.5f, 0.5f));

    void IPointerTarget.PointerDown(Vector2 canvas)
    {
        // Grabbing the handle keeps it under the pointer; pressing the track centres the handle there.
        float track = Size.Y;
        float len = HandleLength;
        float handleY = -track / 2 + len / 2 + _value * (track - len);
        float y = HitGeometry.ToLocal(Element, canvas).Y;
        _grabOffset = MathF.Abs(y - handleY) <= len / 2 ? y - handleY : 0f;
        Value = ValueAt(canvas);
    }

    void IPointerTarget.PointerDrag(Vector2 canvas) => Value = ValueAt(canvas);

    void IPointerTarget.PointerUp(Vector2 canvas, bool over) => _grabOffset = 0;

    void IPointerTarget.PointerCancel() => _grabOffset = 0;
}
