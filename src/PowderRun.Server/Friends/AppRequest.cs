namespace PowderRun.Server.Friends;

/// <summary>A message from the game to some of the sender's friends, shown on their notifications.</summary>
public sealed class AppRequest
{
    public long Id { get; set; }

    public long FromId { get; set; }

    public string Message { get; set; } = "";

    public string Title { get; set; } = "";

    public string Data { get; set; } = "";

    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }
}
