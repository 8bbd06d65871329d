namespace PowderRun.Server.Startup;

/// <summary>A start-up failure whose message is already the one line the server prints: what failed and what to do.</summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);
