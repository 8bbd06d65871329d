using System.Data.Common;

namespace PowderRun.Server.Storage;

/// <summary>
/// Reads the answer of the query that loads players into the copy: one row per record, or one with no
/// record for a player who has none, as (id, level, slope, time_code, trophy) with the missing parts
/// null; a player with neither a level nor a record is not in the database and is left out.
/// </summary>
internal static class StoredPlayers
{
    /// <summary>
    /// The players' rows by their keys: the listed ids (<paramref name="listed"/>, a table expression
    /// with a column id) joined with the players and the records other players are shown.
    /// </summary>
    public static string Query(string listed) =>
        "SELECT sent.id, p.level, s.slope, s.time_code, s.trophy FROM " + listed + " "
        + "LEFT JOIN players p ON p.id = sent.id LEFT JOIN verified_scores s ON s.player = sent.id";

    public static async Task<IReadOnlyList<StoredPlayer>> ReadAsync(DbDataReader reader, int count)
    {
        var stored = new Dictionary<string, (int Level, List<SlopeScore> Records)>(count, StringComparer.Ordinal);
        while (await reader.ReadAsync())
        {
            if (reader.IsDBNull(1) && reader.IsDBNull(2))
            {
                continue;
            }
            var id = reader.GetString(0);
            if (!stored.TryGetValue(id, out var player))
            {
                stored[id] = player = (reader.IsDBNull(1) ? 0 : reader.GetInt32(1), []);
            }
            if (!reader.IsDBNull(2))
            {
                player.Records.Add(new SlopeScore(reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4)));
            }
        }
        return [.. stored.Select(pair => new StoredPlayer(pair.Key, pair.Value.Level, pair.Value.Records))];
    }
}
