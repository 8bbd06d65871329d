using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace PowderRun.Server.Storage;

/// <summary>
/// The default store: one SQLite file in the data folder, in WAL mode with full synchronous commits,
/// so an answered write survives a crash of the process or the machine. The players being read are
/// kept in a copy in memory of at most <paramref name="cacheMegabytes"/>, read from the file by their
/// keys when first wanted.
/// </summary>
public sealed class SqliteGameStore(string dataDir, ILogger log, TimeProvider clock, int cacheMegabytes = ScoreIndex.DefaultMegabytes)
    : SqlGameStore(log, clock)
{
    /// <summary>The database file's name inside the data folder.</summary>
    public const string FileName = "powderrun.db";

    private const string PlayerLevel = "SELECT level FROM players WHERE id = @player";
    private static readonly string LoadPlayers = StoredPlayers.Query("(SELECT value AS id FROM json_each(@ids)) AS sent");
    private const string PlayerTime = "SELECT time_code, trophy FROM verified_scores WHERE player = @player AND slope = @slope AND time_code > 0";

    private ScoreIndex? _index;
    private SqliteCheckpoints? _checkpoints;

    private readonly string _connectionString = new SqliteConnectionStringBuilder
    {
        DataSource = Path.Combine(Path.GetFullPath(dataDir), FileName),
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = false,
        DefaultTimeout = 30,
    }.ToString();

    private ScoreIndex Index => _index ?? throw new InvalidOperationException("The store is not initialised.");

    protected override IReadOnlyList<string> SchemaStatements { get; } =
    [
        "CREATE TABLE IF NOT EXISTS players (id TEXT PRIMARY KEY, level INTEGER NOT NULL) WITHOUT ROWID",
        "CREATE TABLE IF NOT EXISTS scores (player TEXT NOT NULL, slope INTEGER NOT NULL, time_code INTEGER NOT NULL, "
            + "trophy INTEGER NOT NULL, PRIMARY KEY (player, slope)) WITHOUT ROWID",
        // the shown records carry their runs, a few kilobytes each
        VerifiedTable,
        // the copy loads players' shown records from this index alone, without visiting the rows and their runs
        "CREATE INDEX IF NOT EXISTS verified_times ON verified_scores (player, slope, time_code, trophy)",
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
        SqliteFileCheck.CheckWritable(path);
        if (SqliteFileCheck.Exists(path))
        {
            if (PrivateFiles.Narrow(path) is { Count: > 0 } narrowed)
            {
                Log.LogWarning("Others could read {Paths}: narrowed to the server's user alone (folder 0700, files 0600)",
                    string.Join(", ", narrowed));
            }
            return;
        }
        var folder = Path.GetDirectoryName(path)!;
        PrivateFiles.CreateFolder(folder);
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
            // SQLite gives its log files the database file's mode
            PrivateFiles.MakePrivate(fresh);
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
            PrivateFiles.CreateFolder(Path.GetDirectoryName(new SqliteConnectionStringBuilder(_connectionString).DataSource)!);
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

    private protected override ScoreIndex? CommittedCopy => Index;

    // only this process writes the file, and the copy changes right after each commit
    public override ValueTask<ScoreIndex?> CurrentIndexAsync() => ValueTask.FromResult<ScoreIndex?>(Index);

    public override async Task<IReadOnlyList<PlayerLevel>> GetLevelsAsync(IReadOnlyList<string> players) =>
        await Index.LevelsAsync(players) ?? await Reads.RunAsync<IReadOnlyList<PlayerLevel>>(async session =>
        {
            var levels = new List<PlayerLevel>(players.Count);
            foreach (var player in players)
            {
                if (await session.Command(PlayerLevel, ("@player", player)).ExecuteScalarAsync() is { } level)
                {
                    levels.Add(new PlayerLevel(player, Convert.ToInt32(level, CultureInfo.InvariantCulture)));
                }
            }
            return levels;
        });

    // the file itself, one key at a time, for a copy too small to hold every listed player
    public override Task<IReadOnlyList<PlayerTime>> GetSlopeTimesAsync(int slope, IReadOnlyList<string> players) =>
        Reads.RunAsync<IReadOnlyList<PlayerTime>>(async session =>
        {
            var times = new List<PlayerTime>();
            foreach (var player in players)
            {
                await using var reader = await session.Command(PlayerTime, ("@player", player), ("@slope", slope)).ExecuteReaderAsync();
                if (await reader.ReadAsync())
                {
                    times.Add(new PlayerTime(player, reader.GetInt32(0), reader.GetInt32(1)));
                }
            }
            return times;
        });

    private protected override string LoadPlayersSql => LoadPlayers;

    // a JSON array, which the query reads with json_each
    private protected override object IdsParameter(IReadOnlyList<string> players) => JsonSerializer.Serialize(players);

    // nothing is read ahead: players come into the copy as reads want them
    private protected override async Task AfterSchemaAsync(DbConnection connection)
    {
        _index = new ScoreIndex(LoadPlayersAsync, cacheMegabytes * 1024L * 1024);
        _checkpoints = new SqliteCheckpoints(await OpenConnectionAsync(forWriting: true), Log);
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
        (session, writes) => SqliteRecords.StoreAsync(session, writes, Index);
}
