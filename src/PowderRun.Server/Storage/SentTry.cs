namespace PowderRun.Server.Storage;

/// <summary>The last try a sender gave one friend: to whom, and when.</summary>
public readonly record struct SentTry(string To, DateTimeOffset At);
