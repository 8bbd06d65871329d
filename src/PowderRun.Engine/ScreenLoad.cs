namespace PowderRun.Engine;

/// <summary>A screen being loaded in the background.</summary>
public sealed class ScreenLoad
{
    internal ScreenLoad(string name) => Name = name;

    public string Name { get; }

    /// <summary>The progress a load holds once the screen is built, until it is shown at the next frame's start.</summary>
    public const float BuiltProgress = 0.9f;

    /// <summary>Climbs to <see cref="BuiltProgress"/> while the screen is built, and is 1 once it is shown.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the screen is built and waits to replace the old one (or has done so).</summary>
    public bool IsSwitching => Progress >= BuiltProgress;

    /// <summary>True once the new screen has replaced the old one.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the load was dropped (another load replaced it, or its builder failed).</summary>
    public bool IsCancelled { get; internal set; }
}
