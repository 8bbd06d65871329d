/*
 * Names the news events and builds their data as dictionaries. From lays down the sender's id and
 * name, and the other builders add their own keys through With. Ids are written as invariant text,
 * while course and time code stay numbers, so a reader must expect both kinds.
 */
using System.Globalization;

namespace PowderRun.Server.Friends;

/// <summary>The names of the events on a player's news stream, and the data each one carries.</summary>
public static class NewsEvents
{
    public const string FriendRequest = "friend-request";
    public const string FriendAccepted = "friend-accepted";
    public const string Gift = "gift";
    public const string BestTime = "best-time";
    public const string Brag = "brag";

    /// <summary>Longest text a brag carries on the stream.</summary>
    public const int MaxBragText = 300;

    public static Dictionary<string, object> From(long from, string name) => new()
    {
        ["from"] = Id(from),
        ["name"] = name,
    };

    public static Dictionary<string, object> Request(long from, string name, long request) =>
        With(From(from, name), "request", Id(request));

    public static Dictionary<string, object> GiftSent(long from, string name, long gift) =>
        With(From(from, name), "gift", Id(gift));

    public static Dictionary<string, object> AskForTry(long from, string name) =>
        With(From(from, name), "ask", true);

    public static Dictionary<string, object> Time(long from, string name, int course, int timeCode) =>
        With(With(From(from, name), "course", course), "time", timeCode);

    /// <summary>
    /// Text over the limit is cut to its first MaxBragText characters: 301 become 300, and exactly
    /// 300 pass unchanged.
    /// </summary>
    public static Dictionary<string, object> BragText(long from, string name, int course, string text) =>
        With(With(From(from, name), "course", course), "text", text.Length > MaxBragText ? text[..MaxBragText] : text);

    /// <summary>
    /// Changes the dictionary it is given and returns the same one, so calls can nest; a repeated
    /// key overwrites the earlier value.
    /// </summary>
    private static Dictionary<string, object> With(Dictionary<string, object> data, string key, object value)
    {
        data[key] = value;
        return data;
    }

    private static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);
}
