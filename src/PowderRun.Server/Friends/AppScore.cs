namespace PowderRun.Server.Friends;

/// <summary>The score a player last posted through the graph.</summary>
public sealed class AppScore
{
    public long PlayerId { get; set; }

    public int Score { get; set; }
}
