using System.Globalization;
using PowderRun.Protocol;
using Key = PowderRun.Protocol.ProtocolKeys;

namespace PowderRun.Social;

/// <summary>
/// Builds the address of every request the game sends to its server. Values go into the query as
/// plain text, without percent-encoding; numbers are written in the invariant culture.
/// </summary>
public static class GameServerRequests
{
    /// <summary>Reports a slope's best time code and trophy code after a race.</summary>
    public static string ScoreSend(string server, string playerId, int slope, int timeCode, int trophy) =>
        Url(server, ProtocolPaths.ScoreSend, "?" + Key.Id + "=" + playerId + "&" + Key.Course + "=" + Number(slope)
            + "&" + Key.Time + "=" + Number(timeCode) + "&" + Key.Trophy + "=" + Number(trophy));

    /// <summary>
    /// Sends the times and trophies of slopes 1 to <paramref name="currentLevel"/> − 1; the lists are
    /// indexed by slope number (index 0 holds no slope).
    /// </summary>
    public static string ScoresSync(string server, string playerId, int currentLevel,
        IReadOnlyList<int> timesBySlope, IReadOnlyList<int> trophiesBySlope)
    {
        var count = Math.Max(0, currentLevel - 1);
        if (count > timesBySlope.Count - 1 || count > trophiesBySlope.Count - 1)
        {
            throw new ArgumentException(
                $"slope lists hold fewer than the {count} slopes below slope {currentLevel}");
        }
        var slopes = Enumerable.Range(1, count);
        return Url(server, ProtocolPaths.ScoresSync, "?" + Key.Id + "=" + playerId + "&" + Key.Count + "=" + Number(count)
            + "&" + Key.Times + "=" + ProtocolLists.Tilde(slopes.Select(s => timesBySlope[s]))
            + "&" + Key.Trophies + "=" + ProtocolLists.Tilde(slopes.Select(s => trophiesBySlope[s])));
    }

    /// <summary>Asks for the highest open slope of each friend.</summary>
    public static string FriendsLevels(string server, IReadOnlyCollection<string> friendIds) =>
        Url(server, ProtocolPaths.FriendsLevels, "?&" + Key.Count + "=" + Number(friendIds.Count)
            + "&" + Key.Friends + "=" + ProtocolLists.Tilde(friendIds));

    /// <summary>Asks for the ranking of the player and the friends on one slope.</summary>
    public static string RankedScores(string server, string playerId, int slope, IEnumerable<string> friendIds) =>
        Url(server, ProtocolPaths.RankedScores, "?" + Key.Id + "=" + playerId + "&" + Key.Course + "=" + Number(slope)
            + "&" + Key.FriendsList + "=" + ProtocolLists.QuotedTilde(friendIds));

    /// <summary>Asks for a friend's best run of a slope, to race as a ghost or to watch.</summary>
    public static string FriendRun(string server, string playerId, string friendId, int slope) =>
        Url(server, ProtocolPaths.FriendRun, "?" + Key.Id + "=" + playerId + "&" + Key.Friend + "=" + friendId
            + "&" + Key.Course + "=" + Number(slope));

    /// <summary>Asks how many gifts wait for the player.</summary>
    public static string GiftCount(string server, string playerId) =>
        Url(server, ProtocolPaths.GiftCount, "?" + Key.Id + "=" + playerId);

    /// <summary>Asks for the player's unopened gifts.</summary>
    public static string GiftList(string server, string playerId) =>
        Url(server, ProtocolPaths.GiftList, "?" + Key.Id + "=" + playerId);

    /// <summary>Marks one of the player's gifts opened: the server opens a gift only for the player it was sent to.</summary>
    public static string OpenGift(string server, string playerId, long giftId) =>
        Url(server, ProtocolPaths.OpenGift, "?" + Key.Id + "=" + playerId + "&" + Key.Gift + "=" + giftId.ToString(CultureInfo.InvariantCulture));

    /// <summary>Asks which friends the player sent a try to within the allowance, and when each may have the next.</summary>
    public static string GiftsSent(string server, string playerId) =>
        Url(server, ProtocolPaths.GiftsSent, "?" + Key.Id + "=" + playerId);

    /// <summary>Asks the server to send a gift of one try from the player to every friend.</summary>
    public static string SendGiftsToAll(string server, string playerId, IEnumerable<string> friendIds) =>
        Url(server, ProtocolPaths.SendGiftsToFriends, "?" + Key.Id + "=" + playerId
            + "&" + Key.FriendsList + "=" + ProtocolLists.JoinedQuoted(friendIds));

    /// <summary>Sends one friend a gift of one try.</summary>
    public static string SendTry(string server, string playerId, string friendId) =>
        SendGift(server, playerId, friendId, 1, 0, 0);

    /// <summary>Sends one friend an extra (number 1 or 2).</summary>
    public static string SendExtra(string server, string playerId, string friendId, int extraId, int amount = 1) =>
        SendGift(server, playerId, friendId, 0, extraId, amount);

    private static string SendGift(string server, string playerId, string friendId, int lives, int extraId, int extraCount) =>
        Url(server, ProtocolPaths.SendGift, "?" + Key.Id + "=" + playerId + "&" + Key.ToId + "=" + friendId
            + "&" + Key.Lives + "=" + Number(lives) + "&" + Key.ExtraId + "=" + Number(extraId) + "&" + Key.ExtraCount + "=" + Number(extraCount));

    // the base address ends with "/"; one is added when a setting lacks it, and the path's own is left off
    private static string Url(string server, string path, string query) =>
        (server.EndsWith('/') ? server : server + "/") + path[1..] + query;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
