namespace PowderRun.Server.Protocol;

/// <summary>
/// Each slope's fastest possible time in seconds, below which no run can finish: made from the game's
/// course generator by "dotnet run --project src/PowderRun.Desktop -- fastest-times", which prints this file.
/// </summary>
public static class FastestTimes
{
    /// <summary>The fastest possible time of a slope, 1 to 250, in whole seconds.</summary>
    public static int Seconds(int slope) => Table[slope];

    // index 0 holds no slope
    private static ReadOnlySpan<short> Table =>
    [
        0,
        9, 9, 9, 9, 8, 8, 8, 8, 8, 12,
        12, 12, 12, 12, 11, 11, 11, 11, 11, 14,
        14, 14, 14, 14, 12, 12, 12, 12, 12, 16,
        16, 16, 16, 16, 14, 14, 14, 14, 14, 16,
        16, 16, 16, 16, 14, 14, 14, 14, 14, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
        16, 16, 16, 16, 16, 16, 16, 16, 16, 16,
    ];
}
