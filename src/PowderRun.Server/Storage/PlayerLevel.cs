namespace PowderRun.Server.Storage;

/// <summary>A player's highest open slope.</summary>
public readonly record struct PlayerLevel(string Player, int Level);
