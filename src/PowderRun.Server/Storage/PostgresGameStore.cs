using System.Data.Common;
using Microsoft.Extensions.Logging;
using Npgsql;
using PowderRun.Server.Startup;

namespace PowderRun.Server.Storage;

/// <summary>
/// The same schema and rules on PostgreSQL, for when several server processes share one database.
/// The reads over many players come from a copy in memory of the players being read, at most
/// <paramref name="cacheMegabytes"/>, that every server keeps true to the database
/// (<see cref="RecordListener"/>), and from the database itself while that copy cannot.
/// </summary>
public sealed class PostgresGameStore(string connectionString, ILogger log, TimeProvider clock, int cacheMegabytes = ScoreIndex.DefaultMegabytes)
    : SqlGameStore(log, clock), INewsRelay
{
    // any fixed number: server processes starting together take turns creating the schema
    private const long SchemaLock = 0x506f776465;

    private static readonly string LoadPlayers = StoredPlayers.Query("unnest(@ids::text[]) AS sent (id)");

    private readonly NpgsqlDataSource _dataSource = NpgsqlDataSource.Create(Prepared(connectionString));
    private ScoreIndex? _index;
    private RecordListener? _listener;

    // two batches overlap: one runs its statements while the other waits for its commit. More lanes
    // only make the batches smaller: commits that announce records take their turn one at a time.
    private protected override int WriterLanes => 2;

    // the records of a whole batch in two statements; every record changed is announced to the
    // servers sharing the database, when its transaction commits
    private protected override Func<IReadOnlyList<RecordWrite>, List<Statement>> MergeRecords => PostgresRecords.Merge;

    // the writer's and readers' statements are the same few texts: let the connections keep them prepared
    private static string Prepared(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0)
        {
            builder.MaxAutoPrepare = 32;
        }
        return builder.ConnectionString;
    }

    protected override IReadOnlyList<string> SchemaStatements { get; } =
    [
        "CREATE TABLE IF NOT EXISTS players (id TEXT PRIMARY KEY, level INTEGER NOT NULL)",
        "CREATE TABLE IF NOT EXISTS scores (player TEXT NOT NULL, slope INTEGER NOT NULL, time_code INTEGER NOT NULL, "
            + "trophy INTEGER NOT NULL, PRIMARY KEY (player, slope))",
        // the shown records carry their runs, a few kilobytes each
        VerifiedTable,
        "CREATE TABLE IF NOT EXISTS gifts (id BIGINT PRIMARY KEY, to_player TEXT NOT NULL, "
            + "from_player TEXT NOT NULL, type INTEGER NOT NULL, quantity INTEGER NOT NULL, opened INTEGER NOT NULL, "
            + "sent_at BIGINT NOT NULL)",
        "CREATE INDEX IF NOT EXISTS gifts_waiting ON gifts (to_player, opened)",
        // a sender's gifts of the last day are counted against the daily cap
        "CREATE INDEX IF NOT EXISTS gifts_sent ON gifts (from_player, sent_at)",
        // gift ids are random 63-bit numbers; a database made when they were counted holds 32-bit ones
        "DO $$ BEGIN IF (SELECT data_type FROM information_schema.columns WHERE table_schema = current_schema() "
            + "AND table_name = 'gifts' AND column_name = 'id') = 'integer' THEN "
            + "ALTER TABLE gifts ALTER COLUMN id DROP DEFAULT, ALTER COLUMN id TYPE BIGINT; END IF; END $$",
        "CREATE TABLE IF NOT EXISTS extra_sends (from_player TEXT NOT NULL, to_player TEXT NOT NULL, "
            + "sent_at BIGINT NOT NULL, PRIMARY KEY (from_player, to_player))",
        "CREATE TABLE IF NOT EXISTS gift_sends (from_player TEXT NOT NULL, to_player TEXT NOT NULL, "
            + "sent_at BIGINT NOT NULL, PRIMARY KEY (from_player, to_player))",
    ];

    /// <summary>How long a PostgreSQL that is not up yet (still starting, or a network not ready) is waited for.</summary>
    public static readonly TimeSpan StartWait = TimeSpan.FromSeconds(8);

    // a database still starting refuses connections or answers "the database system is starting up"
    protected override async Task PrepareAsync(CancellationToken cancel)
    {
        var deadline = DateTime.UtcNow + StartWait;
        while (true)
        {
            try
            {
                await using var connection = await _dataSource.OpenConnectionAsync(cancel);
                return;
            }
            catch (NpgsqlException error) when (error.IsTransient || error is PostgresException { SqlState: "57P03" })
            {
                if (DateTime.UtcNow >= deadline)
                {
                    var where = new NpgsqlConnectionStringBuilder(connectionString);
                    throw new StartupException(
                        $"PostgreSQL at {where.Host}:{where.Port} (database {where.Database}) could not be reached for "
                        + $"{StartWait.TotalSeconds:0} s ({StartupFailure.OneLine(error.Message)}). Start it, or check --connection.", error);
                }
                await Task.Delay(TimeSpan.FromMilliseconds(400), cancel);
            }
        }
    }

    protected override async Task<DbConnection> OpenConnectionAsync(bool forWriting) =>
        await _dataSource.OpenConnectionAsync();

    protected override async Task BeforeSchemaAsync(DbConnection connection, DbTransaction transaction)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT pg_advisory_xact_lock(@key)";
        var key = command.CreateParameter();
        key.ParameterName = "@key";
        key.Value = SchemaLock;
        command.Parameters.Add(key);
        await command.ExecuteNonQueryAsync();
    }

    private protected override async Task AfterSchemaAsync(DbConnection connection)
    {
        _index = new ScoreIndex(LoadPlayersAsync, cacheMegabytes * 1024L * 1024);
        _listener = new RecordListener(_dataSource, _index, Log, news => NewsArrived?.Invoke(news));
        await _listener.StartAsync();
    }

    private protected override string LoadPlayersSql => LoadPlayers;

    private protected override object IdsParameter(IReadOnlyList<string> players) => Array(players);

    protected override async ValueTask DisposeResourcesAsync()
    {
        if (_listener is not null)
        {
            await _listener.DisposeAsync();
        }
        await _dataSource.DisposeAsync();
    }

    // filled from the database and from the notifications of committed writes: it can lag the
    // database, never run ahead of it
    private protected override ScoreIndex? CommittedCopy => _index;

    private protected override async Task AnnounceForgottenAsync(DbConnection connection, DbTransaction transaction, string player)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT pg_notify(" + RecordListener.ChannelSql + ", @payload)";
        var payload = command.CreateParameter();
        payload.ParameterName = "@payload";
        payload.Value = RecordListener.Forgotten + " " + player;
        command.Parameters.Add(payload);
        await command.ExecuteNonQueryAsync();
    }

    public override async ValueTask<ScoreIndex?> CurrentIndexAsync() =>
        _listener is not null && await _listener.CatchUpAsync() ? _index : null;

    public override async Task<IReadOnlyList<PlayerLevel>> GetLevelsAsync(IReadOnlyList<string> players) =>
        (await CurrentIndexAsync() is { } index ? await index.LevelsAsync(players) : null) ?? await Reads.RunAsync<IReadOnlyList<PlayerLevel>>(async session =>
        {
            var levels = new List<PlayerLevel>(players.Count);
            var command = session.Command("SELECT id, level FROM players WHERE id = ANY(@ids)", ("@ids", Array(players)));
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                levels.Add(new PlayerLevel(reader.GetString(0), reader.GetInt32(1)));
            }
            return levels;
        });

    public override Task<IReadOnlyList<PlayerTime>> GetSlopeTimesAsync(int slope, IReadOnlyList<string> players) =>
        Reads.RunAsync<IReadOnlyList<PlayerTime>>(async session =>
        {
            var times = new List<PlayerTime>();
            var command = session.Command(
                "SELECT player, time_code, trophy FROM verified_scores WHERE slope = @slope AND time_code > 0 AND player = ANY(@ids)",
                ("@slope", slope), ("@ids", Array(players)));
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                times.Add(new PlayerTime(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2)));
            }
            return times;
        });

    public Action<string>? NewsArrived { get; set; }

    // news goes through the records' channel, which every server sharing the database listens to
    public async Task AnnounceAsync(string announcement)
    {
        await using var send = _dataSource.CreateCommand("SELECT pg_notify(" + RecordListener.ChannelSql + ", @payload)");
        send.Parameters.AddWithValue("@payload", announcement);
        await send.ExecuteNonQueryAsync();
    }

    private static string[] Array(IReadOnlyList<string> ids) => ids as string[] ?? [.. ids];
}
