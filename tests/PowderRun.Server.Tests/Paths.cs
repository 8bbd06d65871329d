namespace PowderRun.Server.Tests;

/// <summary>The endpoints' paths as the game requests them.</summary>
public static class Paths
{
    public const string Game = "ForGames/PowderRun/";

    public static string ScoreSend(string id, int slope, int time, int trophy) =>
        $"{Game}ScoreSend.php?ID={id}&Course={slope}&Time={time}&Trophy={trophy}";

    public static string ScoresSync(string id, int count, string times, string trophies) =>
        $"{Game}ScoresSync.php?ID={id}&Count={count}&Times={times}&Trophies={trophies}";

    public static string FriendsLevels(params string[] ids) =>
        $"{Game}FriendsLevelsGet.php?&Count={ids.Length}&Friends={string.Concat(ids.Select(i => i + "~"))}";

    public static string Ranked(string id, int slope, params string[] friends) =>
        $"{Game}FriendsLevelScoresRankedGet.php?ID={id}&Course={slope}&FriendsList={string.Concat(friends.Select(f => $"'{f}'~"))}";

    public static string GiftCount(string id) => $"{Game}GetGiftCount.php?ID={id}";

    public static string Gifts(string id) => $"{Game}GetGifts.php?ID={id}";

    public static string OpenGift(string id, long gift) => $"{Game}OpenGift.php?ID={id}&Gift={gift}";

    public static string SendToAll(string id, params string[] friends) =>
        $"{Game}SendGiftsToFriends.php?ID={id}&FriendsList={string.Join("~", friends.Select(f => $"'{f}'"))}";

    public static string GiftsSent(string id) => $"{Game}GiftsSentGet.php?ID={id}";

    public static string SendTry(string id, string to) =>
        $"ForGames/FloeGlider/SendGift.php?ID={id}&ToID={to}&Lives=1&ExtraID=0&ExtraCount=0";

    public static string SendExtra(string id, string to, int extra) =>
        $"ForGames/FloeGlider/SendGift.php?ID={id}&ToID={to}&Lives=0&ExtraID={extra}&ExtraCount=1";
}
