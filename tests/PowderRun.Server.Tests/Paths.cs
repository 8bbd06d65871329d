/*
 * Builds the request paths, with their queries, that the tests send to the server. Nearly all take
 * their path from ProtocolPaths and drop its leading slash through Relative, so a path there has
 * to start with one. Values go into the query as given, without escaping.
 */
using PowderRun.Protocol;

namespace PowderRun.Server.Tests;

/// <summary>The endpoints' paths as the game requests them.</summary>
public static class Paths
{
    public const string Game = "ForGames/PowderRun/";

    /// <summary>A server path as a request relative to the server's base address.</summary>
    public static string Relative(string path) => path[1..];

    public static string ScoreSend(string id, int slope, int time, int trophy) =>
        $"{Relative(ProtocolPaths.ScoreSend)}?ID={id}&Course={slope}&Time={time}&Trophy={trophy}";

    public static string ScoresSync(string id, int count, string times, string trophies) =>
        $"{Relative(ProtocolPaths.ScoresSync)}?ID={id}&Count={count}&Times={times}&Trophies={trophies}";

    /// <summary>
    /// Each id is followed by a tilde, the last one too: 11 and 22 give Count=2 and Friends=11~22~.
    /// </summary>
    public static string FriendsLevels(params string[] ids) =>
        $"{Relative(ProtocolPaths.FriendsLevels)}?&Count={ids.Length}&Friends={string.Concat(ids.Select(i => i + "~"))}";

    /// <summary>
    /// Ids are quoted and each is followed by a tilde, as in '11'~'22'~. With no friends the list
    /// is empty.
    /// </summary>
    public static string Ranked(string id, int slope, params string[] friends) =>
        $"{Relative(ProtocolPaths.RankedScores)}?ID={id}&Course={slope}&FriendsList={string.Concat(friends.Select(f => $"'{f}'~"))}";

    public static string GiftCount(string id) => $"{Relative(ProtocolPaths.GiftCount)}?ID={id}";

    public static string Gifts(string id) => $"{Relative(ProtocolPaths.GiftList)}?ID={id}";

    public static string OpenGift(string id, long gift) => $"{Relative(ProtocolPaths.OpenGift)}?ID={id}&Gift={gift}";

    /// <summary>
    /// Here the tilde only separates, so the list ends without one: '11'~'22'.
    /// </summary>
    public static string SendToAll(string id, params string[] friends) =>
        $"{Relative(ProtocolPaths.SendGiftsToFriends)}?ID={id}&FriendsList={string.Join("~", friends.Select(f => $"'{f}'"))}";

    public static string GiftsSent(string id) => $"{Game}GiftsSentGet.php?ID={id}";

    /// <summary>
    /// Lives=1 with both extra fields at 0 makes the gift a try; SendExtra uses the same path with
    /// Lives=0 and an ExtraCount of 1.
    /// </summary>
    public static string SendTry(string id, string to) =>
        $"{Relative(ProtocolPaths.SendGift)}?ID={id}&ToID={to}&Lives=1&ExtraID=0&ExtraCount=0";

    public static string SendExtra(string id, string to, int extra) =>
        $"{Relative(ProtocolPaths.SendGift)}?ID={id}&ToID={to}&Lives=0&ExtraID={extra}&ExtraCount=1";
}
