/*
 * Checks ranked answers end to end, on both stores: scores are sent first, then one player asks
 * for the ranking of a slope among friends. The answer is the number of ranked players, then rank,
 * id, time and trophy for each, every field closed by "~". A bare "0" means that nobody has a
 * time.
 */
namespace PowderRun.Server.Tests;

public class RankingTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task EqualTimesShareARankAndTheNextRankSkips(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        await server.OkAsync(Paths.ScoreSend("55", 4, 105, 2));
        await server.OkAsync(Paths.ScoreSend("66", 4, 48, 3));
        await server.OkAsync(Paths.ScoreSend("77", 4, 105, 1));
        await server.OkAsync(Paths.ScoreSend("88", 4, 130, 1));
        // another slope and a stranger are not part of this ranking
        await server.OkAsync(Paths.ScoreSend("66", 5, 20, 3));
        await server.OkAsync(Paths.ScoreSend("99", 4, 10, 3));

        // 44 never sent a score and is left out of the answer without an error.
        var answer = await server.OkAsync(Paths.Ranked("55", 4, "66", "77", "88", "44"));

        // 48 is first, the two times of 105 share rank 2, and 130 comes fourth because three
        // players are faster.
        Assert.Equal("4~1~66~48~3~2~55~105~2~2~77~105~1~4~88~130~1~", answer);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task NobodyWithATimeAnswersZero(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        // A score with time 0 is accepted but does not count as a time.
        await server.OkAsync(Paths.ScoreSend("66", 4, 0, 0));

        Assert.Equal("0", await server.OkAsync(Paths.Ranked("55", 4, "66")));
        Assert.Equal("0", await server.OkAsync(Paths.Ranked("55", 4)));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task ThePlayerIsRankedWithoutFriendsAndListedOnce(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        await server.OkAsync(Paths.ScoreSend("55", 9, 200, 1));
        await server.OkAsync(Paths.ScoreSend("66", 9, 150, 2));

        Assert.Equal("1~1~55~200~1~", await server.OkAsync(Paths.Ranked("55", 9)));
        // The list names the player as well and 66 twice, yet there are two entries.
        Assert.Equal("2~1~66~150~2~2~55~200~1~", await server.OkAsync(Paths.Ranked("55", 9, "66", "55", "66")));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task FiveThousandFriendsAreRanked(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        // Seven-digit ids, 1000001 to 1005000. Quoted and separated they make about 50,000
        // characters of URL, which the server must accept.
        var friends = Enumerable.Range(1, 5000).Select(i => (1_000_000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // Only the last and the first friend get times, so both ends of the list must be read, and
        // the last one ranks first.
        await server.OkAsync(Paths.ScoreSend(friends[4999], 2, 59, 3));
        await server.OkAsync(Paths.ScoreSend(friends[0], 2, 100, 3));

        var answer = await server.OkAsync(Paths.Ranked("55", 2, friends));

        Assert.Equal($"2~1~{friends[4999]}~59~3~2~{friends[0]}~100~3~", answer);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task AListInAnyFormGamesMaySendRanksTheSame(StoreKind store)
    {
        await using var server = await RunningServer.StartAsync(store);
        // 2 to the power of 64, the first value that no longer fits in 64 bits.
        const string Long = "18446744073709551616";
        await server.OkAsync(Paths.ScoreSend("55", 3, 200, 1));
        await server.OkAsync(Paths.ScoreSend("66", 3, 150, 2));
        await server.OkAsync(Paths.ScoreSend(Long, 3, 150, 3));
        // 66 and the long id tie at 150 and are listed by numeric value, whatever their order in
        // the list.
        var expected = $"3~1~66~150~2~1~{Long}~150~3~3~55~200~1~";
        // The list is appended by hand because Paths.Ranked writes only one of the forms tested
        // here.
        var ranked = Paths.Game + "FriendsLevelScoresRankedGet.php?ID=55&Course=3&FriendsList=";

        // escaped, without the last "~", with a 20-digit id, with repeats
        foreach (var list in new[] { $"'66'~'{Long}'~", $"%2766%27%7E%27{Long}%27", $"'{Long}'~'66'~'55'~'66'" })
        {
            Assert.Equal(expected, await server.OkAsync(ranked + list));
        }
    }
}
