namespace PowderRun.Protocol;

/// <summary>The names of the game server's query parameters.</summary>
public static class ProtocolKeys
{
    /// <summary>The player the request is for; the access token must name the same player.</summary>
    public const string Id = "ID";
    public const string Course = "Course";
    public const string Time = "Time";
    public const string Trophy = "Trophy";
    public const string Count = "Count";
    public const string Times = "Times";
    public const string Trophies = "Trophies";
    public const string Friends = "Friends";
    public const string FriendsList = "FriendsList";
    public const string Friend = "Friend";
    public const string Gift = "Gift";
    public const string ToId = "ToID";
    public const string Lives = "Lives";
    public const string ExtraId = "ExtraID";
    public const string ExtraCount = "ExtraCount";
}
