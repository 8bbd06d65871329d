namespace PowderRun.Server.Friends;

/// <summary>An invitation sent to some invitable players: a link card with a friend request each.</summary>
public sealed class Invite
{
    public long Id { get; set; }

    public long FromId { get; set; }

    public string Link { get; set; } = "";

    public string Title { get; set; } = "";

    public string Description { get; set; } = "";

    public string Picture { get; set; } = "";

    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }
}
