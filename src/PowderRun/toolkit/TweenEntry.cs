using PowderRun.Engine;

namespace ZEMGS;

// One live tween of the registry: the screen it was started on, and the driver pass that last advanced it.
internal struct TweenEntry(ITween tween, Element? screen, int lastPass)
{
    public readonly ITween Tween = tween;
    public readonly Element? Screen = screen;
    public int LastPass = lastPass;
}
