namespace PowderRun.Server.Friends;

/// <summary>A post on a player's feed: a link card with a picture.</summary>
public sealed class Post
{
    public long Id { get; set; }

    /// <summary>Whose feed it is on.</summary>
    public long OwnerId { get; set; }

    public string Link { get; set; } = "";

    public string Name { get; set; } = "";

    public string Caption { get; set; } = "";

    public string Description { get; set; } = "";

    public string Picture { get; set; } = "";

    public string Source { get; set; } = "";

    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }
}
