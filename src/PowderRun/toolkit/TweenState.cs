namespace ZEMGS;

/// <summary>The state of a tween; a new tween is Stopped until it is started.</summary>
public enum TweenState
{
    Running = 0,
    Paused = 1,
    Stopped = 2,
}
