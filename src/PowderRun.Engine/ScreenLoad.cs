namespace PowderRun.Engine;

/// <summary>A screen being loaded in the background.</summary>
public sealed class ScreenLoad
{
    internal ScreenLoad(string name) => Name = name;

    public string Name { get; }

    /// <summary>Climbs to 0.9 while the screen is built, and is 1 once it is shown.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the new screen has replaced the old one.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when the load was dropped (another load replaced it, or its builder failed).</summary>
    public bool IsCancelled { get; internal set; }
}
