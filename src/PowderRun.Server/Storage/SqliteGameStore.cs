using System.Data.Common;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace PowderRun.Server.Storage;

/// <summary>
/// The default store: one SQLite file in the data folder, in WAL mode with full synchronous commits,
/// so an answered write survives a crash of the process or the machine.
/// </summary>
public sealed class SqliteGameStore(string dataDir, ILogger<SqliteGameStore> log, TimeProvider clock)
    : SqlGameStore(log, clock)
{
    /// <summary>The database file's name inside the data folder.</summary>
    public const string FileName = "powderrun.db";

    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = Path.Combine(Path.GetFullPath(dataDir), FileName),
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
        DefaultTimeout = 30,
    }.ToString();

    protected override IReadOnlyList<string> SchemaStatements { get; } =
    [
        "CREATE TABLE IF NOT EXISTS players (id TEXT PRIMARY KEY, level INTEGER NOT NULL) WITHOUT ROWID",
        "CREATE TABLE IF NOT EXISTS scores (player TEXT NOT NULL, slope INTEGER NOT NULL, time_code INTEGER NOT NULL, "
            + "trophy INTEGER NOT NULL, PRIMARY KEY (player, slope)) WITHOUT ROWID",
        "CREATE TABLE IF NOT EXISTS gifts (id INTEGER PRIMARY KEY AUTOINCREMENT, to_player TEXT NOT NULL, "
            + "from_player TEXT NOT NULL, type INTEGER NOT NULL, quantity INTEGER NOT NULL, opened INTEGER NOT NULL, "
            + "sent_at BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS gifts_waiting ON gifts (to_player, opened)",
        "CREATE TABLE IF NOT EXISTS gift_sends (from_player TEXT NOT NULL, to_player TEXT NOT NULL, "
            + "sent_at BIGINT NOT NULL, PRIMARY KEY (from_player, to_player)) WITHOUT ROWID",
    ];

    protected override async Task<DbConnection> OpenConnectionAsync(bool forWriting)
    {
        if (forWriting)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(new SqliteConnectionStringBuilder(_connectionString).DataSource)!);
        }
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync();
        await using var pragmas = connection.CreateCommand();
        pragmas.CommandText = forWriting
            ? "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;"
            : "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000; PRAGMA query_only=1;";
        await pragmas.ExecuteNonQueryAsync();
        return connection;
    }

    protected override string ColumnInIds(string column) => column + " IN (SELECT value FROM json_each(@ids))";

    // Walking the id list and looking each id up is the fastest plan (CROSS JOIN keeps that order),
    // and one text of player~time~trophy~… costs far less to hand over than a row per player.
    private const string SlopeTimes =
        "SELECT group_concat(s.player || '~' || s.time_code || '~' || s.trophy, '~') "
        + "FROM json_each(@ids) j CROSS JOIN scores s ON s.player = j.value AND s.slope = @slope WHERE s.time_code > 0";

    private protected override async Task<IReadOnlyList<PlayerTime>> ReadSlopeTimesAsync(StoreSession session, int slope,
        IReadOnlyList<string> players)
    {
        var text = await session.Command(SlopeTimes, ("@slope", slope), ("@ids", IdsValue(players))).ExecuteScalarAsync();
        if (text is not string { Length: > 0 } joined)
        {
            return [];
        }
        var fields = joined.Split('~');
        var times = new PlayerTime[fields.Length / 3];
        for (var i = 0; i < times.Length; i++)
        {
            times[i] = new PlayerTime(fields[3 * i],
                int.Parse(fields[3 * i + 1], NumberStyles.None, CultureInfo.InvariantCulture),
                int.Parse(fields[3 * i + 2], NumberStyles.None, CultureInfo.InvariantCulture));
        }
        return times;
    }

    // ids are checked to be decimal digits before they get here, but the array is escaped all the same
    protected override object IdsValue(IReadOnlyList<string> ids)
    {
        var json = new StringBuilder(ids.Count * 12 + 2).Append('[');
        for (var i = 0; i < ids.Count; i++)
        {
            if (i > 0)
            {
                json.Append(',');
            }
            json.Append('"');
            foreach (var c in ids[i])
            {
                if (c is '"' or '\\' || c < ' ')
                {
                    json.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                }
                else
                {
                    json.Append(c);
                }
            }
            json.Append('"');
        }
        return json.Append(']').ToString();
    }
}
