namespace PowderRun.Server.Storage;

/// <summary>
/// A player's time code and trophy code on one slope, with the id as a piece of the text it was read
/// from, so that reading a ranking makes no string per id. <see cref="IdKey"/> orders and tells ids
/// apart as numbers (see <see cref="Protocol.Ranking.IdKey"/>).
/// </summary>
public readonly record struct RankedTime(ReadOnlyMemory<char> Player, int TimeCode, int Trophy, UInt128 IdKey);
