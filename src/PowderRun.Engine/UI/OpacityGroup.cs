namespace PowderRun.Engine.UI;

/// <summary>Multiplies the opacity of its element's whole subtree; can also make the subtree ignore the pointer.</summary>
public sealed class OpacityGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 (invisible) to 1 (as drawn).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>False lets the pointer pass through the whole subtree. True by default.</summary>
    public bool BlocksInput { get; set; } = true;

    internal override void OnAttached() => Element.Opacity ??= this;
}
