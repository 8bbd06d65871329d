namespace PowderRun.Desktop.Launch;

/// <summary>What the command line asked of a play session.</summary>
internal sealed record PlayOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string? DataDir { get; init; }
    public string? Server { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }
    public string? Screen { get; init; }
    public int? Slope { get; init; }
    public double? QuitAfterSeconds { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>A run file to play back in the window.</summary>
    public string? Replay { get; init; }

    /// <summary>A run file to race as a friend's ghost, on its own slope.</summary>
    public string? Ghost { get; init; }

    /// <summary>Whose run <see cref="Replay"/> or <see cref="Ghost"/> is: names the ghost and titles the replay.</summary>
    public string? Friend { get; init; }
    public bool Stats { get; init; }

    /// <summary>Starts signing in to the friends network at launch, as if the connect button had been pressed.</summary>
    public bool SignIn { get; init; }

    /// <summary>Keys pressed at set times into the run.</summary>
    public IReadOnlyList<ScriptedPress> Presses { get; init; } = [];

    /// <summary>A TrueType font to use before the well-known system ones.</summary>
    public string? Font { get; init; }

    /// <summary>The log keeps the lines that name players too: friends' names and ids, the network's raw answers.</summary>
    public bool Verbose { get; init; }
}
