namespace PowderRun.Protocol;

/// <summary>The game server's paths, as the server maps them and the game requests them.</summary>
public static class ProtocolPaths
{
    /// <summary>Every game request lies under this folder; the friends network's pages do not.</summary>
    public const string Root = "/ForGames";

    public const string Game = Root + "/PowderRun/";

    public const string ScoreSend = Game + "ScoreSend.php";
    public const string ScoresSync = Game + "ScoresSync.php";
    public const string FriendsLevels = Game + "FriendsLevelsGet.php";
    public const string RankedScores = Game + "FriendsLevelScoresRankedGet.php";
    public const string FriendRun = Game + "FriendRunGet.php";
    public const string GiftCount = Game + "GetGiftCount.php";
    public const string GiftList = Game + "GetGifts.php";
    public const string OpenGift = Game + "OpenGift.php";
    public const string SendGiftsToFriends = Game + "SendGiftsToFriends.php";
    public const string GiftsSent = Game + "GiftsSentGet.php";

    /// <summary>One gift to one friend: this path lies outside the game's own folder.</summary>
    public const string SendGift = Root + "/FloeGlider/SendGift.php";

    /// <summary>The same request in the game's own folder, answered alike.</summary>
    public const string SendGiftInGame = Game + "SendGift.php";

    /// <summary>The page a shared post links to, and the folder of the posts' pictures.</summary>
    public const string ShareLink = Game + "FacebookLink.php";
    public const string SharePictures = Game + "FacebookShareImages/";
}
