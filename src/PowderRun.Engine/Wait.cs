namespace PowderRun.Engine;

/// <summary>
/// What a routine waits for before it resumes. Waits hold no per-use state, so one instance may be
/// kept in a field and yielded again and again.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    /// <summary>Resume on the next frame (the same as yielding null).</summary>
    public static Wait NextFrame { get; } = new NextFrameWait();

    /// <summary>Resume once this many game seconds have passed.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Resume once this many wall-clock seconds have passed, whatever the game clock does.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    /// <summary>Resume on the first frame (after this one) on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new UntilWait(condition);
    }
}

internal sealed class NextFrameWait : Wait
{
}

internal sealed class SecondsWait(float seconds, bool realTime) : Wait
{
    public float Duration { get; } = seconds;
    public bool RealTime { get; } = realTime;
}

internal sealed class UntilWait(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
