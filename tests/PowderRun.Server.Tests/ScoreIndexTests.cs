using PowderRun.Server.Storage;

namespace PowderRun.Server.Tests;

public class ScoreIndexTests
{
    /// <summary>A copy over a database that holds nobody: every player it loads has no records.</summary>
    public static ScoreIndex Empty() => new(_ => Task.FromResult<IReadOnlyList<StoredPlayer>>([]));

    [Fact]
    public async Task IdsAreTheirOwnWhateverTheirForm()
    {
        var index = Empty();
        // the same digits with a leading zero, ids beyond 64 bits, and ids no game sends are all kept apart
        string[] ids = ["7", "07", "007", "18446744073709551615", "18446744073709551616", "99999999999999999999",
            "123456789012345678901", "player-x", ""];
        await index.LoadAsync(ids);
        for (var i = 0; i < ids.Length; i++)
        {
            index.SetScore(ids[i], 3, 100 + i, 1);
            index.SetLevel(ids[i], 10 + i);
        }

        var times = (await index.SlopeTimesAsync(3, ids))!;
        Assert.Equal(ids, times.Select(t => t.Player));
        Assert.Equal(Enumerable.Range(100, ids.Length), times.Select(t => t.TimeCode));
        Assert.Equal(Enumerable.Range(10, ids.Length), (await index.LevelsAsync(ids))!.Select(l => l.Level));
        Assert.Empty((await index.SlopeTimesAsync(3, ["70", "0", "8"]))!);
    }

    [Fact]
    public async Task TheRankedReadFindsPlayersByTheirKeys()
    {
        var index = Empty();
        await index.LoadAsync(["55", "66", "77", "88"]);
        index.SetScore("55", 4, 200, 1);
        index.SetScore("66", 4, 0, 2);     // a record with no time is not ranked
        index.SetScore("77", 5, 150, 3);   // nor one on another slope

        string[] listed = ["66", "55", "77", "88", "55"];
        var keys = listed.Select(id => PlayerKey.Of(id)).ToArray();
        var found = new RankedTime[listed.Length];
        var count = index.SlopeTimes(4, keys, [.. listed.Select(id => id.AsMemory())], found);

        Assert.Equal([("55", 200, 1), ("55", 200, 1)], found[..count].Select(t => (t.Player.ToString(), t.TimeCode, t.Trophy)));
    }

    // the table grows many times over while readers look: a player once stored is found in every
    // later read, with the record stored for him and never half of a later change
    [Fact]
    public async Task ReadersFindEveryStoredPlayerWhileTheCopyGrows()
    {
        var index = Empty();
        const int players = 60_000;
        var stored = -1;
        var failures = 0;
        using var stop = new CancellationTokenSource();

        var readers = Enumerable.Range(0, 3).Select(seed => Task.Run(() =>
        {
            var rng = new Random(seed);
            var found = new RankedTime[1];
            while (!stop.IsCancellationRequested)
            {
                var upTo = Volatile.Read(ref stored);
                if (upTo < 0)
                {
                    continue;
                }
                var n = rng.Next(upTo + 1);
                var id = Id(n);
                var count = index.SlopeTimes(2, [PlayerKey.Of(id)], [id.AsMemory()], found);
                // each player's time only ever improves, from 500 + n to 100 + n, with trophy 1 and then 3
                var (time, trophy) = count == 1 ? (found[0].TimeCode, found[0].Trophy) : (0, 0);
                if (!((time == 500 + n % 100 && trophy == 1) || (time == 100 + n % 100 && trophy == 3)))
                {
                    Interlocked.Increment(ref failures);
                }
            }
        })).ToArray();

        for (var n = 0; n < players; n++)
        {
            await index.LoadAsync([Id(n)]);
            index.SetScore(Id(n), 2, 500 + n % 100, 1);
            Volatile.Write(ref stored, n);
            if (n % 3 == 0)
            {
                index.SetScore(Id(n / 2), 2, 100 + n / 2 % 100, 3);
            }
        }
        await stop.CancelAsync();
        await Task.WhenAll(readers);

        Assert.Equal(0, failures);
        Assert.Equal(players, (await index.SlopeTimesAsync(2, [.. Enumerable.Range(0, players).Select(Id)]))!.Count);
    }

    private static string Id(int n) => (200_000_000_000_000L + n * 7919L).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
