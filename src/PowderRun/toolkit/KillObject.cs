using PowderRun.Engine;

namespace ZEMGS;

/// <summary>Removes its own element <see cref="KillTime"/> game seconds after the element becomes active.</summary>
public sealed class KillObject : Component
{
    public float KillTime = 4f;

    protected override void OnEnable() => Element.Remove(KillTime);
}
