namespace PowderRun.Server.Friends;

/// <summary>
/// A signed-in browser: the page cookie holds only <see cref="Key"/>, and the session itself lives here,
/// so that signing out ends it on every server and a copied cookie opens nothing afterwards.
/// </summary>
public sealed class WebSession
{
    public string Key { get; set; } = "";

    public long AccountId { get; set; }

    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }

    /// <summary>Unix milliseconds of the last renewal.</summary>
    public long SeenAt { get; set; }

    /// <summary>Unix milliseconds.</summary>
    public long ExpiresAt { get; set; }

    /// <summary>The browser's own description of itself, cut short, to tell sessions apart on the sessions page.</summary>
    public string Browser { get; set; } = "";

    /// <summary>The cookie's ticket, as the cookie handler serialises it.</summary>
    public byte[] Ticket { get; set; } = [];
}
