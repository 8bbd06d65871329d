namespace PowderRun.Social;

/// <summary>What the rankings and gifts read from the friend records of <see cref="FacebookData.Friends"/>.</summary>
public static class FriendList
{
    public const string UnknownName = "Unknown";

    /// <summary>The "id" of every friend record, in list order.</summary>
    public static List<string> Ids()
    {
        var ids = new List<string>(FacebookData.Friends.Count);
        foreach (var friend in FacebookData.Friends)
        {
            if (friend.TryGetValue("id", out var id) && id is string text)
                ids.Add(text);
        }
        return ids;
    }

    /// <summary>The "first_name" of the first record whose "id" is <paramref name="id"/>; "Unknown" when none is.</summary>
    public static string FirstName(string id)
    {
        foreach (var friend in FacebookData.Friends)
        {
            if (friend.TryGetValue("id", out var value) && value is string text && text == id)
                return friend.TryGetValue("first_name", out var name) && name is string first ? first : UnknownName;
        }
        return UnknownName;
    }
}
