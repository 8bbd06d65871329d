using System.Collections.Concurrent;

namespace PowderRun.Server.Storage;

/// <summary>
/// A copy in memory of every player's slope records and highest open slope, for the reads that look
/// at hundreds of players at once (rankings, friends' levels). It is filled from the database at
/// start-up and changed only with values the database returned, after their transaction committed,
/// so it never shows a write that is not durable. Only one thread at a time changes it; readers see each
/// player's records either before or after a change, never half of one.
/// </summary>
public sealed class ScoreIndex
{
    private readonly ConcurrentDictionary<string, Entry> _players;
    private readonly ConcurrentDictionary<string, Entry>.AlternateLookup<ReadOnlySpan<char>> _bySpan;

    public ScoreIndex()
    {
        _players = new(StringComparer.Ordinal);
        _bySpan = _players.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>
    /// Merges into a slope's record values the database stored for it. A stored record only ever
    /// gets better, so keeping the better of the two makes the order values arrive in harmless.
    /// </summary>
    internal void SetScore(string player, int slope, int timeCode, int trophy)
    {
        var entry = _players.GetOrAdd(player, _ => new Entry());
        var records = entry.Records;
        var at = Find(records, slope);
        long[] next;
        if (at >= 0)
        {
            var old = records[at];
            // 0 never replaces a time
            if (timeCode == 0 || (TimeOf(old) != 0 && TimeOf(old) < timeCode))
            {
                timeCode = TimeOf(old);
            }
            trophy = Math.Max(trophy, TrophyOf(old));
            next = (long[])records.Clone();
            next[at] = Pack(slope, timeCode, trophy);
        }
        else
        {
            // records stay in slope order
            var insert = ~at;
            next = new long[records.Length + 1];
            Array.Copy(records, next, insert);
            next[insert] = Pack(slope, timeCode, trophy);
            Array.Copy(records, insert, next, insert + 1, records.Length - insert);
        }
        entry.Records = next;
    }

    /// <summary>Raises a player's highest open slope to the value stored for it (never lowers it).</summary>
    internal void SetLevel(string player, int level)
    {
        var entry = _players.GetOrAdd(player, _ => new Entry());
        entry.Level = Math.Max(entry.Level, level);
    }

    /// <summary>
    /// True when the copy already holds, for the player, a record on the sent slope whose time is as
    /// good or better (a sent time of 0 never replaces one) and whose trophy is as good or better,
    /// and an open slope at least <paramref name="level"/>: storing the send would change nothing.
    /// A slope with no record yet is never covered, since even a row with no time is kept.
    /// </summary>
    public bool Covers(string player, SlopeScore score, int level)
    {
        if (!_players.TryGetValue(player, out var entry) || entry.Level < level)
        {
            return false;
        }
        var records = entry.Records;
        var at = Find(records, score.Slope);
        if (at < 0)
        {
            return false;
        }
        var time = TimeOf(records[at]);
        var timeCovered = score.TimeCode == 0 || (time != 0 && time <= score.TimeCode);
        return timeCovered && TrophyOf(records[at]) >= score.Trophy;
    }

    /// <summary>The time and trophy on the slope of each listed player who has a time there.</summary>
    public IReadOnlyList<PlayerTime> SlopeTimes(int slope, IReadOnlyList<string> players)
    {
        var times = new List<PlayerTime>();
        foreach (var player in players)
        {
            if (_players.TryGetValue(player, out var entry))
            {
                var records = entry.Records;
                var at = Find(records, slope);
                if (at >= 0 && TimeOf(records[at]) > 0)
                {
                    times.Add(new PlayerTime(player, TimeOf(records[at]), TrophyOf(records[at])));
                }
            }
        }
        return times;
    }

    /// <summary>
    /// Writes the time and trophy on the slope of each listed player who has a time there into
    /// <paramref name="into"/> (as long as the list); returns how many. Ids are looked up as they
    /// stand in the request's text, without a string each.
    /// </summary>
    public int SlopeTimes(int slope, ReadOnlySpan<ReadOnlyMemory<char>> players, Span<RankedTime> into)
    {
        var count = 0;
        foreach (var player in players)
        {
            if (_bySpan.TryGetValue(player.Span, out var entry))
            {
                var records = entry.Records;
                var at = Find(records, slope);
                if (at >= 0 && TimeOf(records[at]) > 0)
                {
                    into[count++] = new RankedTime(player, TimeOf(records[at]), TrophyOf(records[at]));
                }
            }
        }
        return count;
    }

    /// <summary>The highest open slope of each listed player the store knows.</summary>
    public IReadOnlyList<PlayerLevel> Levels(IReadOnlyList<string> players)
    {
        var levels = new List<PlayerLevel>();
        foreach (var player in players)
        {
            if (_players.TryGetValue(player, out var entry) && entry.Level > 0)
            {
                levels.Add(new PlayerLevel(player, entry.Level));
            }
        }
        return levels;
    }

    // slope in the high bits so that packed records sort by slope
    private static long Pack(int slope, int timeCode, int trophy) => ((long)slope << 40) | ((long)trophy << 32) | (uint)timeCode;

    private static int SlopeOf(long packed) => (int)(packed >> 40);

    private static int TrophyOf(long packed) => (int)((packed >> 32) & 0xff);

    private static int TimeOf(long packed) => (int)(uint)packed;

    private static int Find(long[] records, int slope)
    {
        int low = 0, high = records.Length - 1;
        while (low <= high)
        {
            var mid = (low + high) >>> 1;
            var found = SlopeOf(records[mid]);
            if (found == slope)
            {
                return mid;
            }
            if (found < slope)
            {
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        return ~low;
    }

    private sealed class Entry
    {
        private volatile long[] _records = [];
        private volatile int _level;

        public long[] Records
        {
            get => _records;
            set => _records = value;
        }

        // 0 until the database holds a level for the player
        public int Level
        {
            get => _level;
            set => _level = value;
        }
    }
}
