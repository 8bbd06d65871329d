namespace PowderRun.Social;

/// <summary>One of the server's records of the player: a slope's best time code and trophy code.</summary>
public readonly record struct ServerScoreRecord(int Slope, int TimeCode, int Trophy);
