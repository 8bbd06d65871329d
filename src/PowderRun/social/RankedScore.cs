namespace PowderRun.Social;

/// <summary>One place of a slope's ranking: rank, the player's or a friend's id, time code, trophy code.</summary>
public readonly record struct RankedScore(int Rank, string Id, int TimeCode, int Trophy);
