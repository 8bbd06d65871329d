using System.Data.Common;
using Microsoft.Extensions.Logging;

namespace PowderRun.Server.Storage;

/// <summary>
/// The store's rules written once in SQL that both databases run: upserts that keep the better
/// value, so concurrent writers (and several server processes on one database) can never lower a
/// best time, a trophy or an open slope. The reads over many players at once are each database's
/// own. Every statement is parameterised.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    /// <summary>When a sent open slope is higher than the one stored.</summary>
    internal const string LevelIsHigher = "excluded.level > players.level";

    /// <summary>When a sent time replaces the one stored: 0 never replaces a time; a lower time
    /// replaces a higher one or none.</summary>
    internal const string TimeIsBetter = "excluded.time_code <> 0 AND (scores.time_code = 0 OR excluded.time_code < scores.time_code)";

    /// <summary>When a sent trophy is better than the one stored.</summary>
    internal const string TrophyIsBetter = "excluded.trophy > scores.trophy";

    /// <summary>What an insert into players does with a player it already holds: keeps the higher open slope.</summary>
    internal const string KeepHigherLevel =
        "ON CONFLICT (id) DO UPDATE SET level = CASE WHEN " + LevelIsHigher + " THEN excluded.level ELSE players.level END ";

    /// <summary>What an insert into scores does with a slope record it already holds: keeps the better time and trophy.</summary>
    internal const string KeepBetterScore =
        "ON CONFLICT (player, slope) DO UPDATE SET "
        + "time_code = CASE WHEN " + TimeIsBetter + " THEN excluded.time_code ELSE scores.time_code END, "
        + "trophy = CASE WHEN " + TrophyIsBetter + " THEN excluded.trophy ELSE scores.trophy END "
        + "WHERE (" + TimeIsBetter + ") OR (" + TrophyIsBetter + ") ";

    /// <summary>The same rules for the records other players are shown: the run goes with the time it gave.</summary>
    internal const string ShownTimeIsBetter =
        "excluded.time_code <> 0 AND (verified_scores.time_code = 0 OR excluded.time_code < verified_scores.time_code)";

    internal const string ShownTrophyIsBetter = "excluded.trophy > verified_scores.trophy";

    /// <summary>What an insert into verified_scores does with a record it already holds: keeps the better time with its run, and the better trophy.</summary>
    internal const string KeepBetterShown =
        "ON CONFLICT (player, slope) DO UPDATE SET "
        + "time_code = CASE WHEN " + ShownTimeIsBetter + " THEN excluded.time_code ELSE verified_scores.time_code END, "
        + "run = CASE WHEN " + ShownTimeIsBetter + " THEN excluded.run ELSE verified_scores.run END, "
        + "trophy = CASE WHEN " + ShownTrophyIsBetter + " THEN excluded.trophy ELSE verified_scores.trophy END "
        + "WHERE (" + ShownTimeIsBetter + ") OR (" + ShownTrophyIsBetter + ") ";

    /// <summary>
    /// The records other players are shown, one row per player and slope: the best time sent with a
    /// run the server replayed (or through a protocol its operator trusts), that time's run, and the
    /// best such trophy. Every time and trophy is also a player's own record in scores.
    /// </summary>
    internal const string VerifiedTable =
        "CREATE TABLE IF NOT EXISTS verified_scores (player TEXT NOT NULL, slope INTEGER NOT NULL, time_code INTEGER NOT NULL, "
        + "trophy INTEGER NOT NULL, run TEXT, PRIMARY KEY (player, slope))";

    private const string ShownRun = "SELECT run FROM verified_scores WHERE player = @player AND slope = @slope";

    // only finished slopes are answered: a record opens the slope after it in the game
    protected const string FinishedRecords =
        "SELECT s.slope, s.time_code, s.trophy FROM scores s JOIN players p ON p.id = s.player "
        + "WHERE s.player = @player AND s.slope < p.level ORDER BY s.slope";

    private const string CountGifts = "SELECT COUNT(*) FROM gifts WHERE to_player = @player AND opened = 0";

    private const string ListGifts =
        "SELECT id, from_player, type, quantity FROM gifts WHERE to_player = @player AND opened = 0 ORDER BY sent_at, id";

    // only the gift's own player opens it
    private const string MarkOpened = "UPDATE gifts SET opened = 1 WHERE id = @id AND to_player = @player AND opened = 0 RETURNING opened";

    // ids are random, so nobody can guess another player's gift
    private const string InsertGift =
        "INSERT INTO gifts (id, to_player, from_player, type, quantity, opened, sent_at) "
        + "VALUES (@id, @to, @from, @type, @quantity, 0, @now)";

    // a row comes back only when this sender's last gift to the friend is old enough (or there is none);
    // tries are claimed in gift_sends, extras in extra_sends
    private const string ClaimGiftSend =
        "INSERT INTO gift_sends (from_player, to_player, sent_at) VALUES (@from, @to, @now) "
        + "ON CONFLICT (from_player, to_player) DO UPDATE SET sent_at = excluded.sent_at "
        + "WHERE gift_sends.sent_at <= @cutoff RETURNING to_player";

    private const string ClaimExtraSend =
        "INSERT INTO extra_sends (from_player, to_player, sent_at) VALUES (@from, @to, @now) "
        + "ON CONFLICT (from_player, to_player) DO UPDATE SET sent_at = excluded.sent_at "
        + "WHERE extra_sends.sent_at <= @cutoff RETURNING to_player";

    private const string CountSentSince = "SELECT COUNT(*) FROM gifts WHERE from_player = @from AND sent_at > @since";

    private const string TriesSentSince =
        "SELECT to_player, sent_at FROM gift_sends WHERE from_player = @from AND sent_at >= @since ORDER BY sent_at, to_player";

    private readonly ILogger _log;
    private readonly TimeProvider _clock;
    private WriteLanes? _writes;
    private SessionPool? _reads;

    protected SqlGameStore(ILogger log, TimeProvider clock)
    {
        _log = log;
        _clock = clock;
    }

    /// <summary>How many writers work side by side, each on its own connection; a player's writes keep to one.</summary>
    private protected virtual int WriterLanes => 1;

    /// <summary>
    /// The statements that store the records of many writes at once, for a database that takes them
    /// in one round trip with the transaction's start and commit; null where
    /// <see cref="StoreRecords"/> stores them.
    /// </summary>
    private protected virtual Func<IReadOnlyList<RecordWrite>, List<Statement>>? MergeRecords => null;

    /// <summary>Stores the records of many writes at once inside the writing transaction, where <see cref="MergeRecords"/> is null.</summary>
    private protected virtual Func<StoreSession, IReadOnlyList<RecordWrite>, Task>? StoreRecords => null;

    /// <summary>
    /// The copy in memory of the records, holding only values the database returned after their
    /// commit (it may lag the database, never run ahead of it); null where there is none.
    /// </summary>
    private protected virtual ScoreIndex? CommittedCopy => null;

    /// <summary>Opens a new connection ready for use.</summary>
    protected abstract Task<DbConnection> OpenConnectionAsync(bool forWriting);

    /// <summary>The statements that create the schema when it is missing.</summary>
    protected abstract IReadOnlyList<string> SchemaStatements { get; }

    /// <summary>Runs after the schema exists, before the store serves anything.</summary>
    private protected virtual Task AfterSchemaAsync(DbConnection connection) => Task.CompletedTask;

    /// <summary>Runs before the schema statements, inside their transaction.</summary>
    protected virtual Task BeforeSchemaAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    /// <summary>Runs first at start-up, before anything is opened for writing: checks that the database can be used.</summary>
    protected virtual Task PrepareAsync(CancellationToken cancel) => Task.CompletedTask;

    public async Task InitializeAsync(CancellationToken cancel = default)
    {
        await PrepareAsync(cancel);
        await using (var connection = await OpenConnectionAsync(forWriting: true))
        await using (var transaction = await connection.BeginTransactionAsync(cancel))
        {
            await BeforeSchemaAsync(connection, transaction);
            foreach (var statement in SchemaStatements)
            {
                await using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = statement;
                await command.ExecuteNonQueryAsync(cancel);
            }
            await transaction.CommitAsync(cancel);
            await AfterSchemaAsync(connection);
        }
        if (MergeRecords is null && StoreRecords is null)
        {
            throw new InvalidOperationException("The store has no way to store slope records.");
        }
        _writes = new WriteLanes(WriterLanes, OpenWriterAsync, _log, MergeRecords, StoreRecords);
        _reads = new SessionPool(OpenReaderAsync, Math.Max(4, Environment.ProcessorCount * 2));
    }

    private static readonly string[] ForgetStatements =
    [
        "DELETE FROM scores WHERE player = @player",
        "DELETE FROM verified_scores WHERE player = @player",
        "DELETE FROM players WHERE id = @player",
        "DELETE FROM gifts WHERE to_player = @player OR from_player = @player",
        "DELETE FROM gift_sends WHERE to_player = @player OR from_player = @player",
        "DELETE FROM extra_sends WHERE to_player = @player OR from_player = @player",
    ];

    public async Task ForgetPlayerAsync(string player)
    {
        await using (var connection = await OpenConnectionAsync(forWriting: true))
        await using (var transaction = await connection.BeginTransactionAsync())
        {
            foreach (var statement in ForgetStatements)
            {
                await using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = statement;
                var value = command.CreateParameter();
                value.ParameterName = "@player";
                value.Value = player;
                command.Parameters.Add(value);
                await command.ExecuteNonQueryAsync();
            }
            await AnnounceForgottenAsync(connection, transaction, player);
            await transaction.CommitAsync();
        }
        // the copy reads each player from the database again when next wanted
        CommittedCopy?.Clear();
    }

    /// <summary>Tells the other servers on the database that a player's records are gone, within the deleting transaction.</summary>
    private protected virtual Task AnnounceForgottenAsync(DbConnection connection, DbTransaction transaction, string player) => Task.CompletedTask;

    public Task SendScoreAsync(string player, SlopeScore score, ScoreTrust trust = ScoreTrust.Shown, string? run = null)
    {
        // only a record others may see opens the slope after it
        var level = trust == ScoreTrust.Shown && score.Trophy > 0 ? score.Slope + 1 : 1;
        // the copy holds only committed values and a stored record only gets better: when it already
        // holds as much as the send, the upsert would change nothing, and the send is as durable as
        // what it confirms
        if (CommittedCopy?.Covers(player, score, level) == true)
        {
            return Task.CompletedTask;
        }
        return Writes.For(player).WriteAsync(new RecordWrite(player, [score], level, trust == ScoreTrust.Shown, run), [], (_, _) => true);
    }

    public Task<IReadOnlyList<SlopeScore>> SyncScoresAsync(string player, IReadOnlyList<SlopeScore> scores, ScoreTrust trust = ScoreTrust.Shown)
    {
        // a slope without time or trophy holds nothing worth keeping
        var merged = scores.Where(score => score.TimeCode != 0 || score.Trophy != 0).ToArray();
        var finished = new Statement(FinishedRecords, 3, ("@player", player));
        return Writes.For(player).WriteAsync<IReadOnlyList<SlopeScore>>(
            new RecordWrite(player, merged, trust == ScoreTrust.Shown ? scores.Count + 1 : 1, trust == ScoreTrust.Shown),
            [finished], (_, rows) => Records(rows[0]));
    }

    private static SlopeScore[] Records(List<int[]> rows) => [.. rows.Select(r => new SlopeScore(r[0], r[1], r[2]))];

    /// <summary>The query that reads listed players for the copy (see <see cref="StoredPlayers"/>), taking them as @ids.</summary>
    private protected abstract string LoadPlayersSql { get; }

    /// <summary>The value of @ids for a list of players.</summary>
    private protected abstract object IdsParameter(IReadOnlyList<string> players);

    /// <summary>
    /// What the database holds for each listed player it knows, by one indexed, prepared query. (Cut in
    /// parts read side by side, 200 players took a quarter less time and two thirds more processor.)
    /// </summary>
    private protected Task<IReadOnlyList<StoredPlayer>> LoadPlayersAsync(IReadOnlyList<string> players) =>
        Reads.RunAsync(async session =>
        {
            await using var reader = await session.Command(LoadPlayersSql, ("@ids", IdsParameter(players))).ExecuteReaderAsync();
            return await StoredPlayers.ReadAsync(reader, players.Count);
        });

    public abstract Task<IReadOnlyList<PlayerLevel>> GetLevelsAsync(IReadOnlyList<string> players);

    public abstract Task<IReadOnlyList<PlayerTime>> GetSlopeTimesAsync(int slope, IReadOnlyList<string> players);

    public abstract ValueTask<ScoreIndex?> CurrentIndexAsync();

    public async ValueTask<int> KnownTimeAsync(string player, int slope)
    {
        if (CommittedCopy is { } copy && PlayerKey.TryOf(player, out var key))
        {
            switch (copy.Lookup(key, slope, out var timeCode, out _))
            {
                case ScoreIndex.Held.WithTime:
                    return timeCode;
                case ScoreIndex.Held.WithoutTime:
                    return 0;
            }
        }
        return await GetSlopeTimesAsync(slope, [player]) is [var time, ..] ? time.TimeCode : 0;
    }

    public Task<string?> GetRunAsync(string player, int slope) =>
        Reads.RunAsync(async session =>
            await session.Command(ShownRun, ("@player", player), ("@slope", slope)).ExecuteScalarAsync() as string);

    public Task<int> CountGiftsAsync(string player) =>
        Reads.RunAsync(async session =>
            Convert.ToInt32(await session.Command(CountGifts, ("@player", player)).ExecuteScalarAsync()));

    public Task<IReadOnlyList<Gift>> ListGiftsAsync(string player) =>
        Reads.RunAsync<IReadOnlyList<Gift>>(async session =>
        {
            var gifts = new List<Gift>();
            await using var reader = await session.Command(ListGifts, ("@player", player)).ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                gifts.Add(new Gift(reader.GetInt64(0), reader.GetString(1), reader.GetInt32(2), reader.GetInt32(3)));
            }
            return gifts;
        });

    public Task<bool> OpenGiftAsync(string player, long giftId) =>
        Writes.For(player).WriteAsync([new Statement(MarkOpened, 1, ("@id", giftId), ("@player", player))], (_, rows) => rows[0].Count == 1);

    // a sender's gifts are claimed in the sender's lane, so that they keep their order and the day's count holds
    public Task<SentGift?> SendGiftAsync(string from, string to, int type, int quantity, DateTimeOffset now, TimeSpan cooldown,
        int dailyCap = int.MaxValue) =>
        Writes.For(from).WriteAsync<SentGift?>(async session =>
        {
            if (await LeftTodayAsync(session, from, now, dailyCap) < 1)
            {
                return null;
            }
            var at = now.ToUnixTimeMilliseconds();
            var claim = session.Command(type == 0 ? ClaimGiftSend : ClaimExtraSend,
                ("@from", from), ("@to", to), ("@now", at), ("@cutoff", (now - cooldown).ToUnixTimeMilliseconds()));
            if (await claim.ExecuteScalarAsync() is null)
            {
                return null;
            }
            return new SentGift(to, await InsertGiftAsync(session, from, to, type, quantity, at));
        });

    public Task<IReadOnlyList<SentGift>> SendGiftsToAllAsync(string from, IReadOnlyList<string> friends, DateTimeOffset now,
        TimeSpan cooldown, int dailyCap = int.MaxValue) =>
        Writes.For(from).WriteAsync<IReadOnlyList<SentGift>>(async session =>
        {
            var at = now.ToUnixTimeMilliseconds();
            var cutoff = (now - cooldown).ToUnixTimeMilliseconds();
            var left = await LeftTodayAsync(session, from, now, dailyCap);
            var created = new List<SentGift>();
            foreach (var friend in friends)
            {
                if (created.Count >= left)
                {
                    break;
                }
                var claim = session.Command(ClaimGiftSend, ("@from", from), ("@to", friend), ("@now", at), ("@cutoff", cutoff));
                if (await claim.ExecuteScalarAsync() is null)
                {
                    continue;
                }
                created.Add(new SentGift(friend, await InsertGiftAsync(session, from, friend, 0, 1, at)));
            }
            return created;
        });

    public Task<IReadOnlyList<SentTry>> TriesSentSinceAsync(string from, DateTimeOffset since) =>
        Reads.RunAsync<IReadOnlyList<SentTry>>(async session =>
        {
            var sent = new List<SentTry>();
            await using var reader = await session.Command(TriesSentSince, ("@from", from), ("@since", since.ToUnixTimeMilliseconds()))
                .ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                sent.Add(new SentTry(reader.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1))));
            }
            return sent;
        });

    // how many more gifts the sender may send before the day's cap
    private static async Task<long> LeftTodayAsync(StoreSession session, string from, DateTimeOffset now, int dailyCap)
    {
        if (dailyCap == int.MaxValue)
        {
            return long.MaxValue;
        }
        var sent = Convert.ToInt64(await session.Command(CountSentSince, ("@from", from),
            ("@since", (now - TimeSpan.FromDays(1)).ToUnixTimeMilliseconds())).ExecuteScalarAsync());
        return dailyCap - sent;
    }

    public async ValueTask DisposeAsync()
    {
        if (_writes is not null)
        {
            await _writes.DisposeAsync();
        }
        if (_reads is not null)
        {
            await _reads.DisposeAsync();
        }
        await DisposeResourcesAsync();
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases what the database needs beyond its connections.</summary>
    protected virtual ValueTask DisposeResourcesAsync() => ValueTask.CompletedTask;

    /// <summary>Where the store writes its failures.</summary>
    private protected ILogger Log => _log;

    private WriteLanes Writes => _writes ?? throw new InvalidOperationException("The store is not initialised.");

    private protected SessionPool Reads => _reads ?? throw new InvalidOperationException("The store is not initialised.");

    private long Now() => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    private static async Task<long> InsertGiftAsync(StoreSession session, string from, string to, int type, int quantity, long at)
    {
        var id = GiftId();
        await session.Command(InsertGift, ("@id", id), ("@to", to), ("@from", from), ("@type", type),
            ("@quantity", quantity), ("@now", at)).ExecuteNonQueryAsync();
        return id;
    }

    /// <summary>A new gift id: a random whole number from 1 to 2^63 − 1.</summary>
    public static long GiftId()
    {
        Span<byte> bytes = stackalloc byte[8];
        long id;
        do
        {
            System.Security.Cryptography.RandomNumberGenerator.Fill(bytes);
            id = (long)(BitConverter.ToUInt64(bytes) >> 1);
        }
        while (id == 0);
        return id;
    }

    private async Task<StoreSession> OpenWriterAsync() => new(await OpenConnectionAsync(forWriting: true));

    private async Task<StoreSession> OpenReaderAsync() => new(await OpenConnectionAsync(forWriting: false));
}
