namespace PowderRun.Server.Friends;

/// <summary>A line of news kept for a player's notifications page, such as a friend beating their time.</summary>
public sealed class Notice
{
    public long Id { get; set; }

    /// <summary>Whose notifications it is on.</summary>
    public long ToId { get; set; }

    public long FromId { get; set; }

    /// <summary>The slope it is about, 0 for none.</summary>
    public int Course { get; set; }

    public string Text { get; set; } = "";

    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }
}
