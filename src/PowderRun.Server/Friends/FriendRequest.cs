namespace PowderRun.Server.Friends;

/// <summary>An invitation to become friends, waiting for the receiver's Accept.</summary>
public sealed class FriendRequest
{
    public long Id { get; set; }

    public long FromId { get; set; }

    public long ToId { get; set; }

    /// <summary>The invite that sent it, if any; its texts come from there.</summary>
    public long? InviteId { get; set; }

    public bool Accepted { get; set; }

    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }
}
