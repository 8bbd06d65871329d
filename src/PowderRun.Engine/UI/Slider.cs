using System.Numerics;

namespace PowderRun.Engine.UI;

/// <summary>
/// A horizontal slider from <see cref="Min"/> to <see cref="Max"/>: pressing or dragging along its track sets
/// the value. <see cref="Handle"/> is moved along the track and <see cref="Fill"/> is scaled in x to match.
/// </summary>
public sealed class Slider : Component, IPointerTarget
{
    private float _value;
    private float _min;
    private float _max = 1f;
    private Vector2 _size;

    public event Action<float>? Changed;

    public float Min
    {
        get => _min;
        set
        {
            _min = value;
            SetValueWithoutNotify(_value);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = value;
            SetValueWithoutNotify(_value);
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            float before = _value;
            SetValueWithoutNotify(value);
            if (_value != before)
                Changed?.Invoke(_value);
        }
    }

    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>The track, centred on the element; while zero, the size of the Image on the same element.</summary>
    public Vector2 Size
    {
        get => _size != Vector2.Zero ? _size : HitGeometry.ImageSizeOf(Element);
        set => _size = value;
    }

    public Element? Handle { get; set; }

    /// <summary>An element scaled in x from 0 to 1 with the value (give its image a left pivot).</summary>
    public Element? Fill { get; set; }

    /// <summary>The value as 0..1 along the track.</summary>
    public float Normalized => _max == _min ? 0f : (_value - _min) / (_max - _min);

    public void SetValueWithoutNotify(float value)
    {
        float lo = Math.Min(_min, _max);
        float hi = Math.Max(_min, _max);
        if (!float.IsFinite(value))
            value = lo;
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers)
            value = MathF.Round(value, MidpointRounding.AwayFromZero);
        _value = value;
        Layout();
    }

    protected override void Awake() => Layout();

    private void Layout()
    {
        if (Handle is null && Fill is null)
            return;
        float w = Size.X;
        float t = Normalized;
        if (Handle is not null)
            Handle.LocalPosition = Handle.LocalPosition with { X = -w / 2 + t * w };
        if (Fill is not null)
            Fill.LocalScale = Fill.LocalScale with { X = t };
    }

    private void SetFromPointer(Vector2 canvas)
    {
        float w = Size.X;
        if (w <= 0)
            return;
        var local = HitGeometry.ToLocal(Element, canvas);
        float t = Math.Clamp((local.X + w / 2) / w, 0f, 1f);
        Value = _min + t * (_max - _min);
    }

    bool IPointerTarget.AcceptsPointer => Interactable;

    bool IPointerTarget.TakesDrag => true;

    bool IPointerTarget.ContainsPoint(Vector2 canvas)
    {
        var size = Size;
        // The handle can stick out of a thin track, so the pressable band is at least 48 units tall.
        return HitGeometry.Contains(Element, canvas, size with { Y = Math.Max(size.Y, 48f) }, new Vector2(0.5f, 0.5f));
    }

    void IPointerTarget.PointerDown(Vector2 canvas) => SetFromPointer(canvas);

    void IPointerTarget.PointerDrag(Vector2 canvas) => SetFromPointer(canvas);

    void IPointerTarget.PointerUp(Vector2 canvas, bool over)
    {
    }

    void IPointerTarget.PointerCancel()
    {
    }
}
