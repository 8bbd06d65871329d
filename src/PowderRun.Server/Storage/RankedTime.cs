namespace PowderRun.Server.Storage;

/// <summary>
/// A player's time code and trophy code on one slope, with the id as a piece of the text it was read
/// from, so that reading a ranking makes no string per id.
/// </summary>
public readonly record struct RankedTime(ReadOnlyMemory<char> Player, int TimeCode, int Trophy);
