using System.Collections.Concurrent;

namespace PowderRun.Server.Storage;

/// <summary>
/// A copy in memory of every player's slope records and highest open slope, for the reads that look
/// at hundreds of players at once (rankings, friends' levels). It is filled from the database at
/// start-up and changed only with values the database returned, after their transaction committed,
/// so it never shows a write that is not durable. Only the writer changes it; readers see each
/// player's records either before or after a change, never half of one.
/// </summary>
internal sealed class ScoreIndex
{
    private readonly ConcurrentDictionary<string, Entry> _players = new(StringComparer.Ordinal);

    /// <summary>Sets a slope's record to the values stored for it.</summary>
    public void SetScore(string player, int slope, int timeCode, int trophy)
    {
        var entry = _players.GetOrAdd(player, _ => new Entry());
        var records = entry.Records;
        var packed = Pack(slope, timeCode, trophy);
        var at = Find(records, slope);
        long[] next;
        if (at >= 0)
        {
            next = (long[])records.Clone();
            next[at] = packed;
        }
        else
        {
            // records stay in slope order
            var insert = ~at;
            next = new long[records.Length + 1];
            Array.Copy(records, next, insert);
            next[insert] = packed;
            Array.Copy(records, insert, next, insert + 1, records.Length - insert);
        }
        entry.Records = next;
    }

    /// <summary>Sets a player's highest open slope to the value stored for it.</summary>
    public void SetLevel(string player, int level) => _players.GetOrAdd(player, _ => new Entry()).Level = level;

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
