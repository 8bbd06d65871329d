using System.Numerics;

namespace PowderRun.Engine.UI;

/// <summary>
/// A vertical scrolling view of <see cref="ViewSize"/>, centred on its element, that clips its
/// <see cref="Content"/>. The content's origin is its top centre: place rows at y = 0 and below (negative).
/// <see cref="VerticalValue"/> is 1 at the top and 0 at the bottom. The mouse wheel and dragging scroll it;
/// a released drag coasts a little.
/// </summary>
public sealed class ScrollView : Component, IPointerTarget
{
    // The coasting speed keeps this fraction of itself per second.
    private const float Deceleration = 0.135f;

    private Element? _content;
    private float _offset;
    private float _velocity;
    private bool _dragging;
    private float _dragStartPointer;
    private float _dragStartOffset;
    private float _lastPointerY;
    private float _contentHeight;

    public event Action<float>? ValueChanged;

    /// <summary>The element that holds the scrolled rows (made on first use).</summary>
    public Element Content
    {
        get
        {
            if (_content is null)
            {
                _content = Element.AddChild("Content");
                ApplyOffset();
            }
            return _content;
        }
        set
        {
            _content = value;
            ApplyOffset();
        }
    }

    public Vector2 ViewSize { get; set; } = new(600, 800);

    /// <summary>The height of the content; while zero, measured from the images and texts in it.</summary>
    public float ContentHeight
    {
        get => _contentHeight > 0 ? _contentHeight : MeasureContent();
        set
        {
            _contentHeight = Math.Max(0, value);
            ClampOffset();
        }
    }

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 90f;

    public Scrollbar? Scrollbar { get; set; }

    /// <summary>Page Up, Page Down, Home and End scroll the view while it is shown. On by default.</summary>
    public bool KeyboardScroll { get; set; } = true;

    /// <summary>
    /// Its owner moves a focus of its own over the rows with Up and Down (the slope list): the gamepad's
    /// focus leaves the rows and those keys to it. Otherwise the rows' buttons shown in the view take the
    /// pad's focus like any other, and the view scrolls when the focus reaches its edge.
    /// </summary>
    public bool OwnsFocus { get; set; }

    /// <summary>How far the view can scroll.</summary>
    public float Range => Math.Max(0f, ContentHeight - ViewSize.Y);

    /// <summary>The distance scrolled from the top.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            float before = _offset;
            _offset = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, Range);
            ApplyOffset();
            if (_offset != before)
                ValueChanged?.Invoke(VerticalValue);
        }
    }

    /// <summary>1 at the top, 0 at the bottom (1 when everything fits).</summary>
    public float VerticalValue
    {
        get
        {
            float range = Range;
            return range <= 0 ? 1f : 1f - _offset / range;
        }
        set
        {
            _velocity = 0;
            Offset = (1f - Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f)) * Range;
        }
    }

    public bool IsDragging => _dragging;

    internal override void OnAttached() => Element.Clip ??= this;

    protected override void Awake() => ApplyOffset();

    protected override void Update(in FrameTime time)
    {
        if (KeyboardScroll && FocusedInput.AnyKeyEvent)
            ScrollByKeys();
        if (_dragging || _velocity == 0f)
            return;
        float dt = time.RealDelta;
        Offset = _offset + _velocity * dt;
        _velocity *= MathF.Pow(Deceleration, dt);
        if (MathF.Abs(_velocity) < 5f || _offset <= 0f || _offset >= Range)
            _velocity = 0f;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = 0f;
    }

    /// <summary>Scrolls so that a point of the content (its y, negative downward) is as near the view's centre as the range allows.</summary>
    public void ScrollToContentY(float contentY)
    {
        _velocity = 0;
        Offset = -contentY - ViewSize.Y / 2;
    }

    private void ScrollByKeys()
    {
        var input = FocusedInput;
        float page = ViewSize.Y * 0.9f;
        if (input.WasKeyPressed(Input.Key.PageDown))
            ScrollBy(page);
        if (input.WasKeyPressed(Input.Key.PageUp))
            ScrollBy(-page);
        if (input.WasKeyPressed(Input.Key.Home))
            ScrollBy(-Range);
        if (input.WasKeyPressed(Input.Key.End))
            ScrollBy(Range);
    }

    private void ScrollBy(float distance)
    {
        _velocity = 0;
        Offset = _offset + distance;
    }

    internal void ScrollByWheel(float notches)
    {
        _velocity = 0;
        Offset = _offset - notches * WheelStep;
    }

    internal bool ViewContains(Vector2 canvas) => HitGeometry.Contains(Element, canvas, ViewSize, new Vector2(0.5f, 0.5f));

    private void ClampOffset() => Offset = _offset;

    private void ApplyOffset()
    {
        if (_content is not null)
            _content.LocalPosition = _content.LocalPosition with { X = 0, Y = ViewSize.Y / 2 + _offset };
    }

    private float MeasureContent()
    {
        if (_content is null)
            return 0;
        float lowest = 0;
        var children = _content.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
                continue;
            float y = child.LocalPosition.Y;
            var image = child.GetComponent<Image>();
            float bottom = image is null ? y : y - image.Pivot.Y * image.Size.Y * child.LocalScale.Y;
            lowest = Math.Min(lowest, bottom);
        }
        return -lowest;
    }

    bool IPointerTarget.AcceptsPointer => true;

    bool IPointerTarget.TakesDrag => true;

    bool IPointerTarget.ContainsPoint(Vector2 canvas) => ViewContains(canvas);

    void IPointerTarget.PointerDown(Vector2 canvas)
    {
        _dragging = true;
        _velocity = 0;
        var local = HitGeometry.ToLocal(Element, canvas);
        _dragStartPointer = local.Y;
        _lastPointerY = local.Y;
        _dragStartOffset = _offset;
    }

    void IPointerTarget.PointerDrag(Vector2 canvas)
    {
        if (!_dragging)
            return;
        var local = HitGeometry.ToLocal(Element, canvas);
        float dt = Host.Time.RealDelta;
        if (dt > 0)
        {
            float v = (local.Y - _lastPointerY) / dt;
            _velocity = _velocity * 0.5f + v * 0.5f;
        }
        _lastPointerY = local.Y;
        Offset = _dragStartOffset + (local.Y - _dragStartPointer);
    }

    void IPointerTarget.PointerUp(Vector2 canvas, bool over) => _dragging = false;

    void IPointerTarget.PointerCancel()
    {
        _dragging = false;
        _velocity = 0;
    }
}
