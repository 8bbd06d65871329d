namespace PowderRun.Server.Storage;

/// <summary>A slope's best time code (0 = no time) and trophy code (0 to 3).</summary>
public readonly record struct SlopeScore(int Slope, int TimeCode, int Trophy);
