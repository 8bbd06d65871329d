namespace PowderRun.Server.Storage;

/// <summary>
/// How PostgreSQL stores the records of a whole batch of writes: one statement for all the slope
/// records and one for all the open slopes, each taking its rows as arrays. Rows for the same key
/// are first merged by the rules the upserts apply (the lowest time that is not 0, the best trophy,
/// the highest open slope), which gives what storing them one after the other would, and they are
/// written in key order, so that servers writing the same players at once take their row locks in
/// the same order. A row is changed only where the sent value is better than the stored one, and
/// each statement announces the rows it changed on the records channel, in as few notifications as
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

    private static readonly string ScoresSql =
        "WITH stored AS (INSERT INTO scores (player, slope, time_code, trophy) "
        + "SELECT player, slope, COALESCE(min(NULLIF(time_code, 0)), 0), max(trophy) "
        + "FROM unnest(@players::text[], @slopes::integer[], @times::integer[], @trophies::integer[]) "
        + "AS sent (player, slope, time_code, trophy) GROUP BY player, slope ORDER BY player, slope "
        + SqlGameStore.KeepBetterScore + "WHERE (" + SqlGameStore.TimeIsBetter + ") OR (" + SqlGameStore.TrophyIsBetter + ") "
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
        var statements = new List<Statement>(2);
        var count = writes.Sum(write => write.Scores.Count);
        if (count > 0)
        {
            var (players, slopes, times, trophies) = (new string[count], new int[count], new int[count], new int[count]);
            var at = 0;
            foreach (var write in writes)
            {
                foreach (var score in write.Scores)
                {
                    (players[at], slopes[at], times[at], trophies[at]) = (write.Player, score.Slope, score.TimeCode, score.Trophy);
                    at++;
                }
            }
            statements.Add(new Statement(ScoresSql, 0,
                ("@players", players), ("@slopes", slopes), ("@times", times), ("@trophies", trophies)));
        }
        statements.Add(new Statement(LevelsSql, 0,
            ("@ids", writes.Select(write => write.Player).ToArray()), ("@levels", writes.Select(write => write.Level).ToArray())));
        return statements;
    }
}
