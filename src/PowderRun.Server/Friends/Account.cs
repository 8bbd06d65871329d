namespace PowderRun.Server.Friends;

/// <summary>A player of the friends network; <see cref="Id"/> is the id the game protocol uses.</summary>
public sealed class Account
{
    public long Id { get; set; }

    public string UserName { get; set; } = "";

    /// <summary>The user name in upper case, unique, so "Ann" and "ann" are one account.</summary>
    public string NormalizedUserName { get; set; } = "";

    public string FirstName { get; set; } = "";

    /// <summary>ASP.NET Core Identity's password hash.</summary>
    public string PasswordHash { get; set; } = "";

    /// <summary>A demo player made by seed-demo: befriends every account.</summary>
    public bool IsDemo { get; set; }

    /// <summary>Unix milliseconds.</summary>
    public long CreatedAt { get; set; }

    public string IdText => Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
