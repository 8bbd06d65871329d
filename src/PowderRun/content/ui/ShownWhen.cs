using PowderRun.Engine;

namespace PowderRun.Content.UI;

/// <summary>Shows <see cref="Target"/> exactly while <see cref="Condition"/> holds; sits on an element that stays shown.</summary>
public sealed class ShownWhen : Component
{
    public Element? Target;
    public Func<bool>? Condition;

    protected override void Update(in FrameTime time)
    {
        if (Target is not null && Condition is not null)
            Target.SetActive(Condition());
    }
}
