namespace PowderRun.Server.Storage;

/// <summary>A player's time code and trophy code on one slope.</summary>
public readonly record struct PlayerTime(string Player, int TimeCode, int Trophy);
