using System.Collections.Concurrent;

namespace PowderRun.Server.Storage;

/// <summary>
/// A copy in memory of every player's slope records and highest open slope, for the reads that look
/// at hundreds of players at once (rankings, friends' levels). It is filled from the database at
/// start-up and changed only with values the database returned, after their transaction committed,
/// so it never shows a write that is not durable. One writer at a time changes it (changes take a
/// lock) while any number of readers look without one; readers see each player's records either
/// before or after a change, never half of one.
/// </summary>
/// <remarks>
/// Ids of decimal digits (every id the game sends) are found by their number in a table of their
/// own: an open-addressed array of entries that only ever grows, each entry holding its key, so a
/// lookup hashes a number and compares one. A grown table is published whole, after it is filled;
/// an entry, once in a table, stays in every later one. Ids of any other form are kept apart, by
/// their text.
/// </remarks>
public sealed class ScoreIndex
{
    private const int FirstSize = 1024;

    private readonly Lock _writing = new();
    private readonly ConcurrentDictionary<string, Entry> _others = new(StringComparer.Ordinal);
    private Entry?[] _table = new Entry?[FirstSize];
    // entries in the table, changed under the lock
    private int _count;

    /// <summary>
    /// Merges into a slope's record values the database stored for it. A stored record only ever
    /// gets better, so keeping the better of the two makes the order values arrive in harmless.
    /// </summary>
    internal void SetScore(string player, int slope, int timeCode, int trophy)
    {
        lock (_writing)
        {
            MergeScore(EntryFor(player), slope, timeCode, trophy);
        }
    }

    private static void MergeScore(Entry entry, int slope, int timeCode, int trophy)
    {
        var records = entry.Records;
        var at = FindSlope(records, slope);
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
        lock (_writing)
        {
            var entry = EntryFor(player);
            entry.Level = Math.Max(entry.Level, level);
        }
    }

    /// <summary>
    /// True when the copy already holds, for the player, a record on the sent slope whose time is as
    /// good or better (a sent time of 0 never replaces one) and whose trophy is as good or better,
    /// and an open slope at least <paramref name="level"/>: storing the send would change nothing.
    /// A slope with no record yet is never covered, since even a row with no time is kept.
    /// </summary>
    public bool Covers(string player, SlopeScore score, int level)
    {
        if (Find(player) is not { } entry || entry.Level < level)
        {
            return false;
        }
        var records = entry.Records;
        var at = FindSlope(records, score.Slope);
        if (at < 0)
        {
            return false;
        }
        var time = TimeOf(records[at]);
        var timeCovered = score.TimeCode == 0 || (time != 0 && time <= score.TimeCode);
        return timeCovered && TrophyOf(records[at]) >= score.Trophy;
    }

    /// <summary>True when the copy holds an open slope of at least <paramref name="level"/> for the player.</summary>
    public bool HasLevel(string player, int level) => Find(player) is { } entry && entry.Level >= level;

    /// <summary>The time and trophy on the slope of each listed player who has a time there.</summary>
    public IReadOnlyList<PlayerTime> SlopeTimes(int slope, IReadOnlyList<string> players)
    {
        var times = new List<PlayerTime>();
        foreach (var player in players)
        {
            if (Find(player) is { } entry)
            {
                var records = entry.Records;
                var at = FindSlope(records, slope);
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
    /// <paramref name="into"/> (as long as the list); returns how many. The players are given by
    /// their <see cref="PlayerKey"/>s, and the answer names them by the pieces of text in
    /// <paramref name="players"/> at the same places, so that no string is made per id.
    /// </summary>
    public int SlopeTimes(int slope, ReadOnlySpan<UInt128> keys, ReadOnlySpan<ReadOnlyMemory<char>> players, Span<RankedTime> into)
    {
        var count = 0;
        for (var i = 0; i < keys.Length; i++)
        {
            if (TryGetTime(keys[i], slope, out var timeCode, out var trophy))
            {
                into[count++] = new RankedTime(players[i], keys[i], timeCode, trophy);
            }
        }
        return count;
    }

    /// <summary>The time and trophy on the slope of the player with this <see cref="PlayerKey"/>, when he has a time there.</summary>
    public bool TryGetTime(UInt128 key, int slope, out int timeCode, out int trophy)
    {
        if (Find(Volatile.Read(ref _table), key) is { } entry)
        {
            var records = entry.Records;
            var at = FindSlope(records, slope);
            if (at >= 0 && TimeOf(records[at]) > 0)
            {
                (timeCode, trophy) = (TimeOf(records[at]), TrophyOf(records[at]));
                return true;
            }
        }
        (timeCode, trophy) = (0, 0);
        return false;
    }

    /// <summary>The highest open slope of each listed player the store knows.</summary>
    public IReadOnlyList<PlayerLevel> Levels(IReadOnlyList<string> players)
    {
        var levels = new List<PlayerLevel>();
        foreach (var player in players)
        {
            if (Find(player) is { Level: > 0 } entry)
            {
                levels.Add(new PlayerLevel(player, entry.Level));
            }
        }
        return levels;
    }

    private Entry? Find(string player) =>
        PlayerKey.TryOf(player, out var key) ? Find(Volatile.Read(ref _table), key) : _others.GetValueOrDefault(player);

    // the table is at most half full, so every search ends at an empty slot
    private static Entry? Find(Entry?[] table, UInt128 key)
    {
        var mask = table.Length - 1;
        for (var at = Home(key, mask); ; at = (at + 1) & mask)
        {
            var entry = Volatile.Read(ref table[at]);
            if (entry is null || entry.Key == key)
            {
                return entry;
            }
        }
    }

    // the writer's: the player's entry, added when new
    private Entry EntryFor(string player)
    {
        if (!PlayerKey.TryOf(player, out var key))
        {
            return _others.GetOrAdd(player, static _ => new Entry(default));
        }
        var table = _table;
        if (Find(table, key) is { } found)
        {
            return found;
        }
        if (2 * (_count + 1) > table.Length)
        {
            table = Grown(table);
            // readers move to the new table only once it holds every entry
            Volatile.Write(ref _table, table);
        }
        var entry = new Entry(key);
        var mask = table.Length - 1;
        var at = Home(key, mask);
        while (table[at] is not null)
        {
            at = (at + 1) & mask;
        }
        // the entry is whole before a reader can reach it
        Volatile.Write(ref table[at], entry);
        _count++;
        return entry;
    }

    private static Entry?[] Grown(Entry?[] table)
    {
        var grown = new Entry?[table.Length * 2];
        var mask = grown.Length - 1;
        foreach (var entry in table)
        {
            if (entry is not null)
            {
                var at = Home(entry.Key, mask);
                while (grown[at] is not null)
                {
                    at = (at + 1) & mask;
                }
                grown[at] = entry;
            }
        }
        return grown;
    }

    // ids listed together are often close in value: a multiplicative hash spreads them, and its
    // upper bits pick the slot
    private static int Home(UInt128 key, int mask)
    {
        var mixed = ((ulong)key ^ ((ulong)(key >> 64) * 0x9E3779B97F4A7C15UL)) * 0x9E3779B97F4A7C15UL;
        return (int)(mixed >> 32) & mask;
    }

    // slope in the high bits so that packed records sort by slope
    private static long Pack(int slope, int timeCode, int trophy) => ((long)slope << 40) | ((long)trophy << 32) | (uint)timeCode;

    private static int SlopeOf(long packed) => (int)(packed >> 40);

    private static int TrophyOf(long packed) => (int)((packed >> 32) & 0xff);

    private static int TimeOf(long packed) => (int)(uint)packed;

    private static int FindSlope(long[] records, int slope)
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

    private sealed class Entry(UInt128 key)
    {
        public readonly UInt128 Key = key;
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
