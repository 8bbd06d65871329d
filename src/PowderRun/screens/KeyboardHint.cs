using PowderRun.Engine;

namespace PowderRun.Screens;

/// <summary>Shows a key's hint (a key cap) only while the keyboard, not a pad, was the last thing used.</summary>
public sealed class KeyboardHint : Component
{
    public Element? Hint;

    protected override void Update(in FrameTime time)
    {
        bool show = !Host.Input.PadLastUsed;
        if (Hint is not null && Hint.ActiveSelf != show)
            Hint.SetActive(show);
    }
}
