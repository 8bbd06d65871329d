using PowderRun.Engine;

namespace ZEMGS;

/// <summary>Advances every live tween once per frame by the frame's game time, from a hidden element kept across screens.</summary>
public sealed class TweenDriver : Component
{
    private bool _subscribed;

    internal TweenRegistry? Registry { get; set; }

    protected override void OnEnable()
    {
        if (_subscribed)
            return;
        _subscribed = true;
        Host.Screens.ScreenLoaded += OnScreenLoaded;
    }

    protected override void Update(in FrameTime time) => Registry?.Pass(time.Delta);

    protected override void OnDestroy()
    {
        if (_subscribed)
            Host.Screens.ScreenLoaded -= OnScreenLoaded;
        _subscribed = false;
        Registry?.DriverGone(this);
    }

    private void OnScreenLoaded(string name) => Registry?.DropForScreen(Host.Screens.CurrentRoot);
}
