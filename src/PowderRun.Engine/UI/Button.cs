using System.Numerics;

namespace PowderRun.Engine.UI;

/// <summary>
/// A pressable area. Press fires when the pointer goes down on it, Release when it comes up, and Click when
/// it comes up still over it. It is hit only while active and interactable, and only when it is the topmost
/// thing under the pointer.
/// </summary>
public sealed class Button : Component, IPointerTarget
{
    private Vector2 _hitSize;
    private bool _pressed;

    public event Action? Click;

    public event Action? Press;

    public event Action? Release;

    public bool Interactable { get; set; } = true;

    /// <summary>The pressable area; while zero, the size of the Image on the same element.</summary>
    public Vector2 HitSize
    {
        get => _hitSize != Vector2.Zero ? _hitSize : HitGeometry.ImageSizeOf(Element);
        set => _hitSize = value;
    }

    /// <summary>True between a press and its release.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Fires Click as if it had been clicked, when active and interactable.</summary>
    public void SimulateClick()
    {
        if (IsActiveAndEnabled && Interactable)
            Click?.Invoke();
    }

    internal void FirePress()
    {
        _pressed = true;
        Press?.Invoke();
    }

    internal void FireRelease(bool click)
    {
        if (!_pressed)
            return;
        _pressed = false;
        Release?.Invoke();
        if (click && IsActiveAndEnabled && Interactable)
            Click?.Invoke();
    }

    protected override void OnDisable()
    {
        // A button hidden while held lets go without a click.
        if (_pressed)
            FireRelease(false);
    }

    bool IPointerTarget.AcceptsPointer => Interactable;

    bool IPointerTarget.TakesDrag => false;

    bool IPointerTarget.ContainsPoint(Vector2 canvas) => HitGeometry.Contains(Element, canvas, HitSize, HitGeometry.PivotOf(Element));

    void IPointerTarget.PointerDown(Vector2 canvas) => FirePress();

    void IPointerTarget.PointerDrag(Vector2 canvas)
    {
    }

    void IPointerTarget.PointerUp(Vector2 canvas, bool over) => FireRelease(over);

    void IPointerTarget.PointerCancel() => FireRelease(false);
}
