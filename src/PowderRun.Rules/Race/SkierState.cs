namespace PowderRun.Race;

/// <summary>The skier after movement tick <see cref="Tick"/>.</summary>
public readonly record struct SkierState(int Tick, int X, int Y, int Position, int SpeedX, int SpeedY, int Jump, int Crash);
