namespace PowderRun.Server.Storage;

/// <summary>A gift just made: to whom, and its id.</summary>
public readonly record struct SentGift(string To, long Id);
