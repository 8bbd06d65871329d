namespace PowderRun.Server.Protocol;

/// <summary>A request whose query cannot be served; its message is the one-line reason sent back.</summary>
public sealed class BadQueryException(string reason) : Exception(reason);
