namespace PowderRun.Server.Storage;

/// <summary>What the database holds for one player: his highest open slope (0 when none) and his slope records.</summary>
public sealed record StoredPlayer(string Id, int Level, IReadOnlyList<SlopeScore> Records);
