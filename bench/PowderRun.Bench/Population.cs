using System.Globalization;

namespace PowderRun.Bench;

/// <summary>
/// A synthetic population of players, the same on every run for the same size: player <c>i</c> has the
/// 15-digit id 100000000000000 + i, has played slopes 1 to k with k skewed (most under 15, a few past
/// 50, mean about 8), holds a trophy on each and so has slope k + 1 open, and has a friend list of a
/// skewed size (median 20, most under 50, one in 500 between 1,000 and 5,000) drawn from the whole
/// population. Everything a player holds follows from his number alone, so the load can ask for any
/// player's friends without the lists being stored.
/// </summary>
internal sealed class Population(long players)
{
    public const long FirstId = 100_000_000_000_000L;

    public long Players { get; } = players;

    public static string Id(long player) => (FirstId + player).ToString(CultureInfo.InvariantCulture);

    /// <summary>How many slopes the player has played (1 to 250).</summary>
    public static int Slopes(long player)
    {
        var rng = new Mix(player, 1);
        return (int)Math.Min(250, 1 + Math.Floor(-Math.Log(1 - rng.NextDouble()) * 7));
    }

    /// <summary>The player's time code and trophy on one of his slopes.</summary>
    public static (int TimeCode, int Trophy) Record(long player, int slope)
    {
        var rng = new Mix(player * 251 + slope, 2);
        var seconds = 40 + (int)rng.Next(300);
        return (seconds / 60 * 100 + seconds % 60, 1 + (int)rng.Next(3));
    }

    /// <summary>How many friends the player has.</summary>
    public static int FriendCount(long player)
    {
        var rng = new Mix(player, 3);
        if (rng.Next(500) == 0)
        {
            return 1000 + (int)rng.Next(4001);
        }
        // a log-normal size: two uniforms make one normal
        var normal = Math.Sqrt(-2 * Math.Log(1 - rng.NextDouble())) * Math.Cos(2 * Math.PI * rng.NextDouble());
        return (int)Math.Min(999, Math.Exp(Math.Log(20) + 0.9 * normal));
    }

    /// <summary>The player's friends, <paramref name="count"/> of them (his own number of friends when null).</summary>
    public long[] Friends(long player, int? count = null)
    {
        var rng = new Mix(player, 4);
        var friends = new long[count ?? FriendCount(player)];
        for (var i = 0; i < friends.Length; i++)
        {
            var friend = (long)rng.Next((ulong)Players - 1);
            friends[i] = friend >= player ? friend + 1 : friend;
        }
        return friends;
    }

    /// <summary>A player's Ranked scores read on one of his slopes.</summary>
    public string RankedPath(long player, long[] friends) =>
        "ForGames/PowderRun/FriendsLevelScoresRankedGet.php?ID=" + Id(player) + "&Course="
        + (1 + new Mix(player, 5).Next((ulong)Slopes(player))).ToString(CultureInfo.InvariantCulture)
        + "&FriendsList=" + string.Concat(friends.Select(f => "'" + Id(f) + "'~"));

    /// <summary>A durable send of a run that beats the player's record on one of his slopes (or opens the next).</summary>
    public static string SendPath(long player, long n)
    {
        var slopes = Slopes(player);
        var slope = 1 + (int)new Mix(n, 6).Next((ulong)slopes + 1);
        var (time, _) = slope <= slopes ? Record(player, slope) : (500, 1);
        // a second faster than the stored time, so the send is written
        var faster = Math.Max(1, time / 100 * 60 + time % 100 - 1 - (int)(n % 20));
        return "ForGames/PowderRun/ScoreSend.php?ID=" + Id(player) + "&Course=" + slope.ToString(CultureInfo.InvariantCulture)
            + "&Time=" + (faster / 60 * 100 + faster % 60).ToString(CultureInfo.InvariantCulture) + "&Trophy=3";
    }

    // a small, fast generator of numbers from a seed (SplitMix64)
    private struct Mix(long seed, long stream)
    {
        private ulong _state = (ulong)seed * 0x9E3779B97F4A7C15UL + (ulong)stream * 0xD1B54A32D192ED03UL;

        public ulong NextUlong()
        {
            var z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        public ulong Next(ulong below) => NextUlong() % below;

        public double NextDouble() => (NextUlong() >> 11) * (1.0 / (1UL << 53));
    }
}
