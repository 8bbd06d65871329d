using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace PowderRun.Server.Storage;

/// <summary>
/// The default store: one SQLite file in the data folder, in WAL mode with full synchronous commits,
/// so an answered write survives a crash of the process or the machine.
/// </summary>
public sealed class SqliteGameStore(string dataDir, ILogger log, TimeProvider clock)
    : SqlGameStore(log, clock)
{
    /// <summary>The database file's name inside the data folder.</summary>
    public const string FileName = "powderrun.db";

    private readonly ScoreIndex _index = new();
    private SqliteCheckpoints? _checkpoints;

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
        // a sender's gifts of the last day are counted against the daily cap
        "CREATE INDEX IF NOT EXISTS gifts_sent ON gifts (from_player, sent_at)",
        "CREATE TABLE IF NOT EXISTS extra_sends (from_player TEXT NOT NULL, to_player TEXT NOT NULL, "
            + "sent_at BIGINT NOT NULL, PRIMARY KEY (from_player, to_player)) WITHOUT ROWID",
        "CREATE TABLE IF NOT EXISTS gift_sends (from_player TEXT NOT NULL, to_player TEXT NOT NULL, "
            + "sent_at BIGINT NOT NULL, PRIMARY KEY (from_player, to_player)) WITHOUT ROWID",
    ];

    private string DatabasePath => new SqliteConnectionStringBuilder(_connectionString).DataSource;

    // a new database is made under another name and renamed into place once its tables exist, so a
    // file called powderrun.db is always a whole database and anything else there is refused
    protected override async Task PrepareAsync(CancellationToken cancel)
    {
        var path = DatabasePath;
        if (SqliteFileCheck.Exists(path))
        {
            return;
        }
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var fresh = path + ".new-" + Guid.NewGuid().ToString("N");
        try
        {
            var builder = new SqliteConnectionStringBuilder(_connectionString) { DataSource = fresh };
            await using (var connection = new SqliteConnection(builder.ToString()))
            {
                await connection.OpenAsync(cancel);
                foreach (var statement in SchemaStatements)
                {
                    await using var command = connection.CreateCommand();
                    command.CommandText = statement;
                    await command.ExecuteNonQueryAsync(cancel);
                }
            }
            File.Move(fresh, path, overwrite: false);
            try
            {
                DurableRename.FlushFolder(folder);
            }
            catch (IOException error)
            {
                // the database is in place; only the guarantee against a power cut right now is lost
                Log.LogWarning("The data folder {Folder} could not be flushed to disk: {Reason}", folder, error.Message);
            }
        }
        finally
        {
            File.Delete(fresh);
        }
    }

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
            // pages are copied from the log by SqliteCheckpoints; a writer does it itself past 10,000 pages
            ? "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000; PRAGMA wal_autocheckpoint=10000;"
            : "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000; PRAGMA query_only=1;";
        await pragmas.ExecuteNonQueryAsync();
        return connection;
    }

    private protected override ScoreIndex? CommittedCopy => _index;

    public override Task<IReadOnlyList<PlayerLevel>> GetLevelsAsync(IReadOnlyList<string> players) =>
        Task.FromResult(_index.Levels(players));

    // only this process writes the file, and the copy changes right after each commit
    public override ValueTask<ScoreIndex?> CurrentIndexAsync() => ValueTask.FromResult<ScoreIndex?>(_index);

    public override Task<IReadOnlyList<PlayerTime>> GetSlopeTimesAsync(int slope, IReadOnlyList<string> players) =>
        Task.FromResult(_index.SlopeTimes(slope, players));

    // only this process writes the file, so a copy in memory kept in step with each commit is exact
    private protected override async Task AfterSchemaAsync(DbConnection connection)
    {
        _checkpoints = new SqliteCheckpoints(await OpenConnectionAsync(forWriting: true), Log);
        await using (var scores = connection.CreateCommand())
        {
            scores.CommandText = "SELECT player, slope, time_code, trophy FROM scores";
            await using var reader = await scores.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                _index.SetScore(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3));
            }
        }
        await using (var levels = connection.CreateCommand())
        {
            levels.CommandText = "SELECT id, level FROM players";
            await using var reader = await levels.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                _index.SetLevel(reader.GetString(0), reader.GetInt32(1));
            }
        }
    }

    protected override async ValueTask DisposeResourcesAsync()
    {
        if (_checkpoints is not null)
        {
            await _checkpoints.DisposeAsync();
        }
    }

    // the records of a whole batch in two statements; the copy takes what they changed after the commit
    private protected override Func<StoreSession, IReadOnlyList<RecordWrite>, Task> StoreRecords =>
        (session, writes) => SqliteRecords.StoreAsync(session, writes, _index);
}
