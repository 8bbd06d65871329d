using System.Numerics;

namespace PowderRun.Engine.UI;

/// <summary>An on/off switch: a click flips it. <see cref="Checkmark"/>, when set, is shown only while on.</summary>
public sealed class Toggle : Component, IPointerTarget
{
    private bool _isOn;
    private Vector2 _hitSize;
    private bool _pressed;

    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            SetIsOnWithoutNotify(value);
            Changed?.Invoke(value);
        }
    }

    public Element? Checkmark { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>The pressable area; while zero, the size of the Image on the same element.</summary>
    public Vector2 HitSize
    {
        get => _hitSize != Vector2.Zero ? _hitSize : HitGeometry.ImageSizeOf(Element);
        set => _hitSize = value;
    }

    /// <summary>Sets the state (and the checkmark) without firing Changed.</summary>
    public void SetIsOnWithoutNotify(bool on)
    {
        _isOn = on;
        Checkmark?.SetActive(on);
    }

    protected override void Awake() => Checkmark?.SetActive(_isOn);

    bool IPointerTarget.AcceptsPointer => Interactable;

    bool IPointerTarget.TakesDrag => false;

    bool IPointerTarget.ContainsPoint(Vector2 canvas) => HitGeometry.Contains(Element, canvas, HitSize, HitGeometry.PivotOf(Element));

    void IPointerTarget.PointerDown(Vector2 canvas) => _pressed = true;

    void IPointerTarget.PointerDrag(Vector2 canvas)
    {
    }

    void IPointerTarget.PointerUp(Vector2 canvas, bool over)
    {
        bool wasPressed = _pressed;
        _pressed = false;
        if (wasPressed && over && Interactable)
            IsOn = !IsOn;
    }

    void IPointerTarget.PointerCancel() => _pressed = false;
}
