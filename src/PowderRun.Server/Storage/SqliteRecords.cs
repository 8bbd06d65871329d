using System.Buffers;
using System.Text;
using System.Text.Json;

namespace PowderRun.Server.Storage;

/// <summary>
/// How SQLite stores the records of a whole batch of writes: one statement for all the players' own
/// slope records, one for those other players are shown, and one for all the open slopes the copy in
/// memory does not already hold as high, each reading its rows from a JSON array. Rows are stored in the
/// order they came, each by the same upsert rules as a write of its own; a row is changed only where
/// the sent value is better than the stored one, and each statement answers the rows it changed,
/// which the copy in memory (of the shown records and the open slopes) takes once the transaction has committed.
/// </summary>
internal static class SqliteRecords
{
    // WHERE true: without it SQLite would read ON CONFLICT as part of the SELECT's join
    private const string ScoresSql =
        "INSERT INTO scores (player, slope, time_code, trophy) "
        + "SELECT value ->> 0, value ->> 1, value ->> 2, value ->> 3 FROM json_each(@records) WHERE true "
        + SqlGameStore.KeepBetterScore;

    private const string ShownSql =
        "INSERT INTO verified_scores (player, slope, time_code, trophy, run) "
        + "SELECT value ->> 0, value ->> 1, value ->> 2, value ->> 3, value ->> 4 FROM json_each(@records) WHERE true "
        + SqlGameStore.KeepBetterShown + "RETURNING player, slope, time_code, trophy";

    private const string LevelsSql =
        "INSERT INTO players (id, level) SELECT value ->> 0, value ->> 1 FROM json_each(@levels) WHERE true "
        + SqlGameStore.KeepHigherLevel + "WHERE " + SqlGameStore.LevelIsHigher + " RETURNING id, level";

    /// <summary>
    /// Stores every record of <paramref name="writes"/> in the session's transaction and, once it
    /// commits, merges what changed into <paramref name="index"/>.
    /// </summary>
    public static async Task StoreAsync(StoreSession session, IReadOnlyList<RecordWrite> writes, ScoreIndex index)
    {
        var scores = new List<(string Player, int Slope, int Time, int Trophy)>();
        var levels = new List<(string Player, int Level)>();
        if (writes.Any(write => write.Scores.Count > 0))
        {
            await session.Command(ScoresSql, ("@records", ScoresJson(writes, shown: false))).ExecuteNonQueryAsync();
        }
        if (writes.Any(write => write.Shown && write.Scores.Count > 0))
        {
            await using var reader = await session.Command(ShownSql, ("@records", ScoresJson(writes, shown: true))).ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                scores.Add((reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3)));
            }
        }
        // an open slope the copy already holds as high is committed: raising it would change nothing
        var raising = writes.Where(write => !index.HasLevel(write.Player, write.Level)).ToList();
        if (raising.Count > 0)
        {
            await using var reader = await session.Command(LevelsSql, ("@levels", LevelsJson(raising))).ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                levels.Add((reader.GetString(0), reader.GetInt32(1)));
            }
        }
        if (scores.Count + levels.Count > 0)
        {
            session.AfterCommit.Add(() =>
            {
                foreach (var (player, slope, time, trophy) in scores)
                {
                    index.SetScore(player, slope, time, trophy);
                }
                foreach (var (player, level) in levels)
                {
                    index.SetLevel(player, level);
                }
            });
        }
    }

    // [["player", slope, time, trophy], ...], or of the shown records [["player", slope, time, trophy, "run" or null], ...]
    private static string ScoresJson(IReadOnlyList<RecordWrite> writes, bool shown) => Json(writes, (json, write) =>
    {
        if (shown && !write.Shown)
        {
            return;
        }
        foreach (var score in write.Scores)
        {
            json.WriteStartArray();
            json.WriteStringValue(write.Player);
            json.WriteNumberValue(score.Slope);
            json.WriteNumberValue(score.TimeCode);
            json.WriteNumberValue(score.Trophy);
            if (shown)
            {
                if (write.Run is null)
                {
                    json.WriteNullValue();
                }
                else
                {
                    json.WriteStringValue(write.Run);
                }
            }
            json.WriteEndArray();
        }
    });

    // [["player", level], ...]
    private static string LevelsJson(IReadOnlyList<RecordWrite> writes) => Json(writes, static (json, write) =>
    {
        json.WriteStartArray();
        json.WriteStringValue(write.Player);
        json.WriteNumberValue(write.Level);
        json.WriteEndArray();
    });

    private static string Json(IReadOnlyList<RecordWrite> writes, Action<Utf8JsonWriter, RecordWrite> each)
    {
        var buffer = new ArrayBufferWriter<byte>(64 * writes.Count + 16);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (var write in writes)
            {
                each(json, write);
            }
            json.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
