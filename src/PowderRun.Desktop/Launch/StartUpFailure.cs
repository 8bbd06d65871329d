namespace PowderRun.Desktop.Launch;

/// <summary>A start-up step that cannot go on; its message is the line the player is shown.</summary>
internal sealed class StartUpFailure(string message) : Exception(message);
