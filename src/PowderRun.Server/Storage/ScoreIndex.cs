using System.Collections.Concurrent;

namespace PowderRun.Server.Storage;

/// <summary>
/// A copy in memory of the slope records and highest open slopes of the players being read (the
/// players asking and their friends), for the reads that look at hundreds of players at once
/// (rankings, friends' levels). A player is loaded from the database the first time a read needs him,
/// and the players read least recently leave again once the copy would pass its size in bytes. It is
/// changed only with values the database returned, after their transaction committed, so it never
/// shows a write that is not durable. One writer at a time changes it (changes take a lock) while any
/// number of readers look without one; readers see each player's records either before or after a
/// change, never half of one.
/// </summary>
/// <remarks>
/// A player is held from the moment his loading begins: the committed changes that arrive while his
/// records are read from the database are merged into what the read returns, and since a stored record
/// only ever gets better, keeping the better of the two makes the order they arrive in harmless. A
/// player whose loading has not finished is not answered from the copy.
/// Ids of decimal digits (every id the game sends) are found by their number in a table of their
/// own: an open-addressed array of entries, each holding its key, so a lookup hashes a number and
/// compares one. The table is changed in place only by adding an entry; a table that grows or loses
/// the players read least recently is built anew and published whole, after it is filled. Ids of any
/// other form are kept apart, by their text.
/// </remarks>
public sealed class ScoreIndex
{
    /// <summary>The copy's size when none is set, in megabytes.</summary>
    public const int DefaultMegabytes = 64;

    /// <summary>What a held player costs beyond 8 bytes a record: his entry, its empty array's header and two slots of the table.</summary>
    public const int PlayerBytes = 112;

    private const int FirstSize = 1024;

    // how many held players' last reads are looked at to find the age below which players leave
    private const int Samples = 4096;

    private readonly Lock _writing = new();
    private readonly ConcurrentDictionary<string, Entry> _others = new(StringComparer.Ordinal);
    private readonly Func<IReadOnlyList<string>, Task<IReadOnlyList<StoredPlayer>>> _load;
    private readonly long _bound;
    private Entry?[] _table = new Entry?[FirstSize];
    // under the lock: entries in the table, and what every held player costs
    private int _count;
    private long _bytes;
    // advances with each load: a read marks the players it finds with it
    private volatile int _age = 1;

    /// <summary>
    /// A copy that loads players with <paramref name="load"/> (which answers the players the database
    /// holds among those asked, leaving out the others) and holds about <paramref name="bytes"/>.
    /// </summary>
    public ScoreIndex(Func<IReadOnlyList<string>, Task<IReadOnlyList<StoredPlayer>>> load, long bytes = DefaultMegabytes * 1024L * 1024)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bytes, 1);
        _load = load;
        _bound = bytes;
    }

    /// <summary>How many players the copy holds.</summary>
    public int HeldPlayers
    {
        get
        {
            lock (_writing)
            {
                return _count + _others.Count;
            }
        }
    }

    /// <summary>What the held players cost, in bytes, as the copy counts them.</summary>
    public long HeldBytes
    {
        get
        {
            lock (_writing)
            {
                return _bytes;
            }
        }
    }

    /// <summary>
    /// Merges into a slope's record values the database stored for it, when the copy holds the player
    /// (one it does not hold is read from the database when he is next wanted). A stored record only
    /// ever gets better, so keeping the better of the two makes the order values arrive in harmless.
    /// </summary>
    internal void SetScore(string player, int slope, int timeCode, int trophy)
    {
        lock (_writing)
        {
            if (Find(player) is { } entry)
            {
                MergeScore(entry, slope, timeCode, trophy);
            }
        }
    }

    private void MergeScore(Entry entry, int slope, int timeCode, int trophy)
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
            if (Pack(slope, timeCode, trophy) == old)
            {
                return;
            }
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
            if (entry.Held)
            {
                _bytes += sizeof(long);
            }
        }
        entry.Records = next;
    }

    /// <summary>Raises a player's highest open slope to the value stored for it (never lowers it), when the copy holds him.</summary>
    internal void SetLevel(string player, int level)
    {
        lock (_writing)
        {
            if (Find(player) is { } entry)
            {
                entry.Level = Math.Max(entry.Level, level);
            }
        }
    }

    /// <summary>
    /// Makes sure the copy holds each listed player, loading from the database in one call those it
    /// does not hold yet, and then makes room by letting go of the players read least recently.
    /// </summary>
    public async Task LoadAsync(IReadOnlyList<string> players)
    {
        var loading = new List<Entry>();
        var ids = new List<string>();
        var listed = new HashSet<Entry>(ReferenceEqualityComparer.Instance);
        lock (_writing)
        {
            foreach (var player in players)
            {
                var entry = EntryFor(player);
                // a player another read is loading is read here as well: the two merge alike
                if (!entry.Loaded && listed.Add(entry))
                {
                    loading.Add(entry);
                    ids.Add(player);
                }
            }
        }
        if (loading.Count == 0)
        {
            return;
        }
        var stored = await _load(ids);
        var byId = new Dictionary<string, StoredPlayer>(stored.Count, StringComparer.Ordinal);
        foreach (var player in stored)
        {
            byId[player.Id] = player;
        }
        lock (_writing)
        {
            var age = _age + 1;
            for (var i = 0; i < loading.Count; i++)
            {
                var entry = loading[i];
                if (byId.TryGetValue(ids[i], out var player))
                {
                    if (entry.Records.Length == 0)
                    {
                        // nothing came in while loading: the records in one array, in slope order
                        entry.Records = Packed(player.Records);
                        if (entry.Held)
                        {
                            _bytes += sizeof(long) * entry.Records.Length;
                        }
                    }
                    else
                    {
                        foreach (var record in player.Records)
                        {
                            MergeScore(entry, record.Slope, record.TimeCode, record.Trophy);
                        }
                    }
                    entry.Level = Math.Max(entry.Level, player.Level);
                }
                entry.Used = age;
                // the records are whole before a reader can take the player as loaded
                entry.Loaded = true;
            }
            _age = age;
            if (_bytes > _bound)
            {
                Evict();
            }
        }
    }

    /// <summary>Lets go of every player: each is read from the database again when next wanted.</summary>
    internal void Clear()
    {
        lock (_writing)
        {
            foreach (var entry in _table)
            {
                entry?.Held = false;
            }
            foreach (var entry in _others.Values)
            {
                entry.Held = false;
            }
            Volatile.Write(ref _table, new Entry?[FirstSize]);
            _others.Clear();
            (_count, _bytes) = (0, 0);
        }
    }

    /// <summary>
    /// True when the copy already holds, for the player, a record on the sent slope whose time is as
    /// good or better (a sent time of 0 never replaces one) and whose trophy is as good or better,
    /// and an open slope at least <paramref name="level"/>: storing the send would change nothing.
    /// A slope with no record yet is never covered, since even a row with no time is kept. (What a
    /// player still loading holds is committed as well, so it counts.)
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

    /// <summary>
    /// The time and trophy on the slope of each listed player who has a time there, loading the players
    /// the copy does not hold; null when some of them could not be kept (a copy smaller than the list).
    /// </summary>
    public async Task<IReadOnlyList<PlayerTime>?> SlopeTimesAsync(int slope, IReadOnlyList<string> players)
    {
        await LoadAsync(players);
        var times = new List<PlayerTime>();
        foreach (var player in players)
        {
            if (Loaded(player) is not { } entry)
            {
                return null;
            }
            var records = entry.Records;
            var at = FindSlope(records, slope);
            if (at >= 0 && TimeOf(records[at]) > 0)
            {
                times.Add(new PlayerTime(player, TimeOf(records[at]), TrophyOf(records[at])));
            }
        }
        return times;
    }

    /// <summary>
    /// Writes the time and trophy on the slope of each listed player who has a time there into
    /// <paramref name="into"/> (as long as the list); returns how many, or -1 when the copy does not
    /// hold them all. The players are given by their <see cref="PlayerKey"/>s, and the answer names
    /// them by the pieces of text in <paramref name="players"/> at the same places, so that no string
    /// is made per id.
    /// </summary>
    public int SlopeTimes(int slope, ReadOnlySpan<UInt128> keys, ReadOnlySpan<ReadOnlyMemory<char>> players, Span<RankedTime> into)
    {
        var count = 0;
        for (var i = 0; i < keys.Length; i++)
        {
            switch (Lookup(keys[i], slope, out var timeCode, out var trophy))
            {
                case Held.WithTime:
                    into[count++] = new RankedTime(players[i], keys[i], timeCode, trophy);
                    break;
                case Held.No:
                    return -1;
            }
        }
        return count;
    }

    /// <summary>
    /// Like <see cref="SlopeTimes(int, ReadOnlySpan{UInt128}, ReadOnlySpan{ReadOnlyMemory{char}}, Span{RankedTime})"/>,
    /// after loading the players the copy does not hold.
    /// </summary>
    public async ValueTask<int> SlopeTimesAsync(int slope, ArraySegment<UInt128> keys, ArraySegment<ReadOnlyMemory<char>> players,
        RankedTime[] into)
    {
        var count = SlopeTimes(slope, keys, players, into);
        if (count >= 0)
        {
            return count;
        }
        var missing = new List<string>();
        for (var i = 0; i < keys.Count; i++)
        {
            if (Lookup(keys[i], slope, out _, out _) == Held.No)
            {
                missing.Add(players[i].ToString());
            }
        }
        await LoadAsync(missing);
        return SlopeTimes(slope, keys, players, into);
    }

    /// <summary>Whether the copy holds the player with this <see cref="PlayerKey"/>, and his time and trophy on the slope when he has one there.</summary>
    public Held Lookup(UInt128 key, int slope, out int timeCode, out int trophy)
    {
        (timeCode, trophy) = (0, 0);
        if (Find(Volatile.Read(ref _table), key) is not { Loaded: true } entry)
        {
            return Held.No;
        }
        Touch(entry);
        var records = entry.Records;
        var at = FindSlope(records, slope);
        if (at >= 0 && TimeOf(records[at]) > 0)
        {
            (timeCode, trophy) = (TimeOf(records[at]), TrophyOf(records[at]));
            return Held.WithTime;
        }
        return Held.WithoutTime;
    }

    /// <summary>
    /// The highest open slope of each listed player the store knows, loading the players the copy does
    /// not hold; null when some of them could not be kept.
    /// </summary>
    public async Task<IReadOnlyList<PlayerLevel>?> LevelsAsync(IReadOnlyList<string> players)
    {
        await LoadAsync(players);
        var levels = new List<PlayerLevel>();
        foreach (var player in players)
        {
            if (Loaded(player) is not { } entry)
            {
                return null;
            }
            if (entry.Level > 0)
            {
                levels.Add(new PlayerLevel(player, entry.Level));
            }
        }
        return levels;
    }

    private Entry? Loaded(string player)
    {
        if (Find(player) is not { Loaded: true } entry)
        {
            return null;
        }
        Touch(entry);
        return entry;
    }

    // a player read since the last load is not written again, so that reads of the same friends on
    // many cores do not take turns with the entry's memory
    private void Touch(Entry entry)
    {
        var age = _age;
        if (entry.Used != age)
        {
            entry.Used = age;
        }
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

    // the writer's: the player's entry, added (not loaded yet) when new
    private Entry EntryFor(string player)
    {
        if (!PlayerKey.TryOf(player, out var key))
        {
            return _others.GetOrAdd(player, static (id, index) => index.Counted(new Entry(default, id)), this);
        }
        var table = _table;
        if (Find(table, key) is { } found)
        {
            return found;
        }
        if (2 * (_count + 1) > table.Length)
        {
            table = Rebuilt(table, table.Length * 2, static _ => true);
            // readers move to the new table only once it holds every entry
            Volatile.Write(ref _table, table);
        }
        var entry = Counted(new Entry(key, null));
        Place(table, entry);
        _count++;
        return entry;
    }

    private Entry Counted(Entry entry)
    {
        _bytes += PlayerBytes;
        return entry;
    }

    private static void Place(Entry?[] table, Entry entry)
    {
        var mask = table.Length - 1;
        var at = Home(entry.Key, mask);
        while (table[at] is not null)
        {
            at = (at + 1) & mask;
        }
        // the entry is whole before a reader can reach it
        Volatile.Write(ref table[at], entry);
    }

    private static Entry?[] Rebuilt(Entry?[] table, int size, Func<Entry, bool> keep)
    {
        var rebuilt = new Entry?[size];
        foreach (var entry in table)
        {
            if (entry is not null && keep(entry))
            {
                Place(rebuilt, entry);
            }
        }
        return rebuilt;
    }

    // the writer's, over its bound: lets go of the players read least recently until a quarter of the
    // bound is free, finding the age to cut at from a sample of the held players' last reads
    private void Evict()
    {
        var target = _bound - _bound / 4;
        var table = _table;
        var ages = new List<int>(Samples);
        var step = Math.Max(1, table.Length / Samples);
        for (var at = 0; at < table.Length; at += step)
        {
            if (table[at] is { } entry)
            {
                ages.Add(entry.Used);
            }
        }
        foreach (var entry in _others.Values.Take(Samples))
        {
            ages.Add(entry.Used);
        }
        ages.Sort();
        var share = 1 - (double)target / _bytes;
        var cut = ages.Count == 0 ? int.MaxValue : ages[Math.Min(ages.Count - 1, (int)(share * ages.Count))];
        // older than the cut leaves; at the cut, as many as it takes
        bool Keeps(Entry entry)
        {
            if (entry.Used > cut || (entry.Used == cut && _bytes <= target))
            {
                return true;
            }
            entry.Held = false;
            _bytes -= PlayerBytes + sizeof(long) * entry.Records.Length;
            return false;
        }
        var kept = Rebuilt(table, table.Length, Keeps);
        Volatile.Write(ref _table, kept);
        _count = kept.Count(entry => entry is not null);
        foreach (var (id, entry) in _others)
        {
            if (!Keeps(entry))
            {
                _others.TryRemove(id, out _);
            }
        }
    }

    // ids listed together are often close in value: a multiplicative hash spreads them, and its
    // upper bits pick the slot
    private static int Home(UInt128 key, int mask)
    {
        var mixed = ((ulong)key ^ ((ulong)(key >> 64) * 0x9E3779B97F4A7C15UL)) * 0x9E3779B97F4A7C15UL;
        return (int)(mixed >> 32) & mask;
    }

    // one record a slope, as the database keeps them
    private static long[] Packed(IReadOnlyList<SlopeScore> records)
    {
        var packed = new long[records.Count];
        for (var i = 0; i < packed.Length; i++)
        {
            packed[i] = Pack(records[i].Slope, records[i].TimeCode, records[i].Trophy);
        }
        Array.Sort(packed);
        return packed;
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

    /// <summary>What a lookup found.</summary>
    public enum Held
    {
        /// <summary>The copy does not hold the player (yet): the database must be asked.</summary>
        No,

        /// <summary>The player is held and has no time on the slope.</summary>
        WithoutTime,

        /// <summary>The player is held and has a time on the slope.</summary>
        WithTime,
    }

    private sealed class Entry(UInt128 key, string? id)
    {
        public readonly UInt128 Key = key;
        // the text of an id not of decimal digits
        public readonly string? Id = id;
        private volatile long[] _records = [];
        private volatile int _level;
        private volatile bool _loaded;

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

        // true once what the database held for the player is in
        public bool Loaded
        {
            get => _loaded;
            set => _loaded = value;
        }

        // the writer's: false once the player has left the copy
        public bool Held = true;

        // the age of the copy when the player was last read
        public int Used;
    }
}
