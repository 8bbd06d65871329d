namespace PowderRun.Server.Storage;

/// <summary>
/// One write's slope records and highest open slope for a player, to be merged into the store
/// together with the record writes of the other requests in the same batch.
/// </summary>
internal sealed record RecordWrite(string Player, IReadOnlyList<SlopeScore> Scores, int Level);
