namespace PowderRun.Server.Storage;

/// <summary>
/// How PostgreSQL stores the records of a whole batch of writes: one statement for all the players'
/// own slope records, one for those other players are shown, and one for all the open slopes, each
/// taking its rows as arrays. Rows for the same key
/// are first merged by the rules the upserts apply (the lowest time that is not 0, the best trophy,
/// the highest open slope), which gives what storing them one after the other would, and they are
/// written in key order, so that servers writing the same players at once take their row locks in
/// the same order. A row is changed only where the sent value is better than the stored one, and
/// the statements of the shown records and open slopes (what the servers' copies hold) announce the
/// rows they changed on the records channel, in as few notifications as
/// fit under PostgreSQL's limit on their size: a row left alone holds what every server's copy was
/// told when it was stored (or loaded at start-up). Most runs beat no record, so most batches write
/// and announce little.
/// </summary>
internal static class PostgresRecords
{
    /// <summary>Separates the records within one notification.</summary>
    public const string Separator = ";";

    // a notification's text must stay under 8,000 bytes: each one holds records up to this many bytes
    // and at most one record more
    private const int NotificationBytes = 7000;

    // the stored records cut into runs of about NotificationBytes, one notification each
    private static readonly string Announce =
        "SELECT pg_notify(" + RecordListener.ChannelSql + ", string_agg(record, '" + Separator + "')) FROM ("
        + $"SELECT record, sum(octet_length(record) + 1) OVER (ROWS UNBOUNDED PRECEDING) / {NotificationBytes} AS part "
        + "FROM stored) parts GROUP BY part";

    // the players' own records: no server's copy holds them, so nothing is announced (the one row
    // of the count keeps each statement of a batch answering, as the batch's reader expects)
    private static readonly string ScoresSql =
        "WITH stored AS (INSERT INTO scores (player, slope, time_code, trophy) "
        + "SELECT player, slope, COALESCE(min(NULLIF(time_code, 0)), 0), max(trophy) "
        + "FROM unnest(@players::text[], @slopes::integer[], @times::integer[], @trophies::integer[]) "
        + "AS sent (player, slope, time_code, trophy) GROUP BY player, slope ORDER BY player, slope "
        + SqlGameStore.KeepBetterScore + "RETURNING 1) SELECT count(*) FROM stored";

    // the records others are shown: of the rows for one key, the fastest brings its run, and the best trophy is kept
    private static readonly string ShownSql =
        "WITH stored AS (INSERT INTO verified_scores (player, slope, time_code, trophy, run) "
        + "SELECT DISTINCT ON (player, slope) player, slope, time_code, max(trophy) OVER (PARTITION BY player, slope), run "
        + "FROM unnest(@players::text[], @slopes::integer[], @times::integer[], @trophies::integer[], @runs::text[]) "
        + "AS sent (player, slope, time_code, trophy, run) ORDER BY player, slope, NULLIF(time_code, 0) NULLS LAST "
        + SqlGameStore.KeepBetterShown
        + "RETURNING concat_ws(' ', 's', player, slope, time_code, trophy) AS record) " + Announce;

    private static readonly string LevelsSql =
        "WITH stored AS (INSERT INTO players (id, level) "
        + "SELECT id, max(level) FROM unnest(@ids::text[], @levels::integer[]) AS sent (id, level) "
        + "GROUP BY id ORDER BY id "
        + SqlGameStore.KeepHigherLevel + "WHERE " + SqlGameStore.LevelIsHigher + " "
        + "RETURNING concat_ws(' ', 'l', id, level) AS record) " + Announce;

    /// <summary>The statements that store every record of <paramref name="writes"/>, answering no rows.</summary>
    public static List<Statement> Merge(IReadOnlyList<RecordWrite> writes)
    {
        var statements = new List<Statement>(3);
        var count = writes.Sum(write => write.Scores.Count);
        if (count > 0)
        {
            var (players, slopes, times, trophies, _) = Columns(writes, count, shown: false);
            statements.Add(new Statement(ScoresSql, 0,
                ("@players", players), ("@slopes", slopes), ("@times", times), ("@trophies", trophies)));
        }
        var shownCount = writes.Where(write => write.Shown).Sum(write => write.Scores.Count);
        if (shownCount > 0)
        {
            var (players, slopes, times, trophies, runs) = Columns(writes, shownCount, shown: true);
            statements.Add(new Statement(ShownSql, 0,
                ("@players", players), ("@slopes", slopes), ("@times", times), ("@trophies", trophies), ("@runs", runs)));
        }
        statements.Add(new Statement(LevelsSql, 0,
            ("@ids", writes.Select(write => write.Player).ToArray()), ("@levels", writes.Select(write => write.Level).ToArray())));
        return statements;
    }

    // the writes' records as one array a column; of the shown writes alone when shown
    private static (string[] Players, int[] Slopes, int[] Times, int[] Trophies, string?[] Runs) Columns(
        IReadOnlyList<RecordWrite> writes, int count, bool shown)
    {
        var (players, slopes, times, trophies, runs) = (new string[count], new int[count], new int[count], new int[count], new string?[count]);
        var at = 0;
        foreach (var write in writes)
        {
            if (shown && !write.Shown)
            {
                continue;
            }
            foreach (var score in write.Scores)
            {
                (players[at], slopes[at], times[at], trophies[at], runs[at]) = (write.Player, score.Slope, score.TimeCode, score.Trophy, write.Run);
                at++;
            }
        }
        return (players, slopes, times, trophies, runs);
    }
}
