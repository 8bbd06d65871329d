namespace PowderRun.Server.Friends;

/// <summary>One direction of a friendship; a friendship is always stored both ways.</summary>
public sealed class Friendship
{
    public long PlayerId { get; set; }

    public long FriendId { get; set; }
}
