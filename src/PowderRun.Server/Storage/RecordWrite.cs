namespace PowderRun.Server.Storage;

/// <summary>
/// One write's slope records and highest open slope for a player, to be merged into the store
/// together with the record writes of the other requests in the same batch. Records that are
/// <paramref name="Shown"/> are also merged into the records other players see, with the run that
/// gave them (null when none came with them).
/// </summary>
internal sealed record RecordWrite(string Player, IReadOnlyList<SlopeScore> Scores, int Level, bool Shown = true, string? Run = null);
