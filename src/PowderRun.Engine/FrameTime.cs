namespace PowderRun.Engine;

/// <summary>The clock of one frame, handed to every <see cref="Component.Update"/>.</summary>
public readonly struct FrameTime
{
    public FrameTime(float delta, float realDelta, float time, float realTime, int frameCount)
    {
        Delta = delta;
        RealDelta = realDelta;
        Time = time;
        RealTime = realTime;
        FrameCount = frameCount;
    }

    /// <summary>Game seconds this frame, capped at <see cref="GameHost.MaxDelta"/>.</summary>
    public float Delta { get; }

    /// <summary>Wall-clock seconds since the previous frame (not capped).</summary>
    public float RealDelta { get; }

    /// <summary>Game seconds since the host started.</summary>
    public float Time { get; }

    /// <summary>Wall-clock seconds since the host started.</summary>
    public float RealTime { get; }

    /// <summary>Frames run so far, this one included.</summary>
    public int FrameCount { get; }
}
