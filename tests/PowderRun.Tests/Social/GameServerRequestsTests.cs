/*
 * Checks the exact addresses that GameServerRequests builds from a base address and its arguments;
 * nothing is sent. The comparisons are literal because the list formats differ between requests,
 * in quoting and in the closing "~".
 */
using PowderRun.Social;

namespace PowderRun.Tests.Social;

public class GameServerRequestsTests
{
    private const string Server = "https://games.example/";

    [Fact]
    public void ScoresSyncWithOnlyTheFirstSlopeOpenSendsEmptyLists()
    {
        // Slope numbers index the arrays directly, so 251 slots cover slopes 1 to 250 and slot 0
        // goes unused. With slope 1 the highest open, no slope lies below it and the count is 0.
        var url = GameServerRequests.ScoresSync(Server, "11", 1, new int[251], new int[251]);
        Assert.Equal(Server + "ForGames/PowderRun/ScoresSync.php?ID=11&Count=0&Times=&Trophies=", url);
    }

    [Fact]
    public void ScoresSyncSendsTheSlopesBelowTheHighestOpenOneInOrder()
    {
        var times = new int[251];
        // Slope 4 has values but is itself the highest open one, so it must not be sent. Slope 3
        // has none and is sent as 0, because a value's place in the list is its slope number.
        var trophies = new int[251];
        (times[1], times[2], times[3], times[4]) = (48, 105, 0, 77);
        (trophies[1], trophies[2], trophies[3], trophies[4]) = (3, 2, 0, 1);

        var url = GameServerRequests.ScoresSync(Server, "11", 4, times, trophies);

        Assert.Equal(Server + "ForGames/PowderRun/ScoresSync.php?ID=11&Count=3&Times=48~105~0~&Trophies=3~2~0~", url);
    }

    [Fact]
    public void ScoresSyncRefusesListsShorterThanTheCount()
    {
        // Highest open slope 5 needs times for slopes 1 to 4, but three slots end at index 2; the
        // call must refuse this instead of sending a shortened list.
        Assert.Throws<ArgumentException>(() => GameServerRequests.ScoresSync(Server, "11", 5, new int[3], new int[251]));
    }

    /// <summary>
    /// Levels take bare IDs with a closing "~", ranked scores quoted IDs with one, and gifts to all
    /// quoted IDs without one. The gift ID 9007199254740993 is 2 to the 53rd plus 1, which a double
    /// cannot hold, so it shows that the ID stays a long. SendTry and SendExtra go to another
    /// game's folder.
    /// </summary>
    public static TheoryData<string, string> FriendRequests => new()
    {
        { GameServerRequests.FriendsLevels(Server, ["11", "22"]),
            "ForGames/PowderRun/FriendsLevelsGet.php?&Count=2&Friends=11~22~" },
        { GameServerRequests.RankedScores(Server, "55", 7, ["11", "22"]),
            "ForGames/PowderRun/FriendsLevelScoresRankedGet.php?ID=55&Course=7&FriendsList='11'~'22'~" },
        { GameServerRequests.RankedScores(Server, "55", 7, []),
            "ForGames/PowderRun/FriendsLevelScoresRankedGet.php?ID=55&Course=7&FriendsList=" },
        { GameServerRequests.SendGiftsToAll(Server, "55", ["11", "22"]),
            "ForGames/PowderRun/SendGiftsToFriends.php?ID=55&FriendsList='11'~'22'" },
        { GameServerRequests.SendGiftsToAll(Server, "55", ["11"]),
            "ForGames/PowderRun/SendGiftsToFriends.php?ID=55&FriendsList='11'" },
        { GameServerRequests.ScoreSend(Server, "55", 12, 105, 2),
            "ForGames/PowderRun/ScoreSend.php?ID=55&Course=12&Time=105&Trophy=2" },
        { GameServerRequests.GiftCount(Server, "55"), "ForGames/PowderRun/GetGiftCount.php?ID=55" },
        { GameServerRequests.GiftList(Server, "55"), "ForGames/PowderRun/GetGifts.php?ID=55" },
        { GameServerRequests.OpenGift(Server, "55", 17), "ForGames/PowderRun/OpenGift.php?ID=55&Gift=17" },
        { GameServerRequests.OpenGift(Server, "55", 9_007_199_254_740_993), "ForGames/PowderRun/OpenGift.php?ID=55&Gift=9007199254740993" },
        { GameServerRequests.SendTry(Server, "55", "11"),
            "ForGames/FloeGlider/SendGift.php?ID=55&ToID=11&Lives=1&ExtraID=0&ExtraCount=0" },
        { GameServerRequests.SendExtra(Server, "55", "11", 2),
            "ForGames/FloeGlider/SendGift.php?ID=55&ToID=11&Lives=0&ExtraID=2&ExtraCount=1" },
    };

    [Theory]
    [MemberData(nameof(FriendRequests))]
    public void EveryRequestIsTheBaseAddressFollowedByItsPathAndQuery(string url, string pathAndQuery)
    {
        Assert.Equal(Server + pathAndQuery, url);
    }

    [Fact]
    public void ABaseAddressWithoutItsSlashGetsOne()
    {
        Assert.Equal("http://127.0.0.1:5080/ForGames/PowderRun/GetGifts.php?ID=1",
            GameServerRequests.GiftList("http://127.0.0.1:5080", "1"));
    }
}
