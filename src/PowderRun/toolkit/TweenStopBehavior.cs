namespace ZEMGS;

/// <summary>What stopping a tween does to its value and callbacks.</summary>
public enum TweenStopBehavior
{
    /// <summary>The tween freezes where it is; no further value and no completion.</summary>
    DoNotModify = 0,

    /// <summary>The tween jumps to its end, reports the end value, then completes.</summary>
    Complete = 1,
}
