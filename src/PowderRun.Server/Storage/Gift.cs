namespace PowderRun.Server.Storage;

/// <summary>An unopened gift: its id, the sender ("-1" for the game's maker), its type and quantity.</summary>
public readonly record struct Gift(long Id, string From, int Type, int Quantity);
