namespace PowderRun.Server.Friends;

/// <summary>The operator key read at start, or null when none was given.</summary>
public sealed record OperatorKeyHolder(OperatorKey? Key);
