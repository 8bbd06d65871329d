using System.Globalization;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace PowderRun.Server.Storage;

/// <summary>
/// Keeps a <see cref="ScoreIndex"/> true to a PostgreSQL database that several servers write: every
/// record a write changes is announced on a channel by the statement that changed it, many records
/// to a notification (delivered only when its transaction commits, in commit order), and one
/// connection listens; the copy holds only players loaded after it began listening. A read first waits for a marker this server sends through the same channel: once it comes
/// back, every write committed before the read began has been applied.
/// </summary>
internal sealed class RecordListener : IAsyncDisposable
{
    /// <summary>
    /// The channel the stored records are announced on, as SQL: one per schema, since channels are
    /// shared by the whole database (hashed, as channel names are short).
    /// </summary>
    /// <summary>The announcement of a player whose records were all removed: "f" and the id.</summary>
    public const string Forgotten = "f";

    public const string ChannelSql = "'powderrun_' || md5(current_schema())";

    // a read that waits longer than this goes to the database instead
    private static readonly TimeSpan MarkerWait = TimeSpan.FromSeconds(2);

    private readonly NpgsqlDataSource _dataSource;
    private readonly ScoreIndex _index;
    private readonly ILogger _log;
    private readonly Action<string>? _news;
    private readonly string _token = Guid.NewGuid().ToString("N");
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _markerWanted = new(0);
    private readonly Lock _gate = new();
    private TaskCompletionSource<bool>? _nextMarker;
    private volatile Marker? _marker;
    private volatile string? _channel;
    private volatile bool _live;
    private Task? _listening;
    private Task? _marking;

    /// <param name="news">Called with every news announcement ("n ...") that comes through the channel.</param>
    public RecordListener(NpgsqlDataSource dataSource, ScoreIndex index, ILogger log, Action<string>? news = null)
    {
        _dataSource = dataSource;
        _index = index;
        _log = log;
        _news = news;
    }

    /// <summary>Starts listening and returns once the channel is listened to.</summary>
    public async Task StartAsync()
    {
        var loaded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _listening = Task.Run(() => ListenAsync(loaded));
        _marking = Task.Run(MarkAsync);
        await loaded.Task;
    }

    /// <summary>
    /// True once the copy holds every write committed before the call; false when the listening
    /// connection is down or slow, and the read should go to the database.
    /// </summary>
    public async ValueTask<bool> CatchUpAsync()
    {
        if (!_live)
        {
            return false;
        }
        Task<bool> wait;
        var send = false;
        // reads that arrive while a marker is on its way wait for the next one, which they all share
        lock (_gate)
        {
            if (_nextMarker is null)
            {
                _nextMarker = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
                send = true;
            }
            wait = _nextMarker.Task;
        }
        if (send)
        {
            _markerWanted.Release();
        }
        return await wait;
    }

    private async Task ListenAsync(TaskCompletionSource loaded)
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                await using var connection = await _dataSource.OpenConnectionAsync(_stop.Token);
                connection.Notification += (_, e) => Apply(e.Payload);
                await using (var name = new NpgsqlCommand("SELECT " + ChannelSql, connection))
                {
                    _channel = (string)(await name.ExecuteScalarAsync(_stop.Token))!;
                }
                await using (var listen = new NpgsqlCommand($"LISTEN \"{_channel.Replace("\"", "\"\"", StringComparison.Ordinal)}\"", connection))
                {
                    await listen.ExecuteNonQueryAsync(_stop.Token);
                }
                // what the copy held may have missed announcements while nobody listened: players are
                // read again from the database as they are wanted
                _index.Clear();
                _live = true;
                loaded.TrySetResult();
                while (true)
                {
                    await connection.WaitAsync(_stop.Token);
                }
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception error)
            {
                _live = false;
                _marker?.Done.TrySetResult(false);
                if (!loaded.Task.IsCompleted)
                {
                    loaded.TrySetException(error);
                    return;
                }
                _log.LogWarning(error, "Lost the database's record announcements; reading from the database until they are back");
                await Task.Delay(TimeSpan.FromSeconds(1), _stop.Token).ContinueWith(_ => { });
            }
        }
        _live = false;
    }

    // records separated by ";": "s player slope time trophy", "l player level", "m token number" or
    // "n news" (news for the players, see NewsHub);
    // runs on the listening connection alone
    private void Apply(string payload)
    {
        foreach (var record in payload.Split(PostgresRecords.Separator))
        {
            ApplyRecord(record);
        }
    }

    private void ApplyRecord(string payload)
    {
        var parts = payload.Split(' ');
        try
        {
            switch (parts[0])
            {
                case "s" when parts.Length == 5:
                    _index.SetScore(parts[1], Number(parts[2]), Number(parts[3]), Number(parts[4]));
                    break;
                case "l" when parts.Length == 3:
                    _index.SetLevel(parts[1], Number(parts[2]));
                    break;
                case Forgotten when parts.Length == 2:
                    // a deleted player's records are gone: the copy reads everyone again as they are wanted
                    _index.Clear();
                    break;
                case "n" when parts.Length == 2:
                    _news?.Invoke(payload);
                    break;
                case "m" when parts.Length == 3:
                    if (parts[1] == _token && _marker is { } marker && marker.Number == Number(parts[2]))
                    {
                        marker.Done.TrySetResult(true);
                    }
                    break;
                default:
                    _log.LogWarning("Ignored a record announcement of unknown form: {Payload}", payload);
                    break;
            }
        }
        catch (FormatException)
        {
            _log.LogWarning("Ignored a record announcement of unknown form: {Payload}", payload);
        }
    }

    private static int Number(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

    // one marker at a time: sent through the channel, answered when the listener sees it come back
    private async Task MarkAsync()
    {
        var number = 0;
        try
        {
            while (true)
            {
                await _markerWanted.WaitAsync(_stop.Token);
                TaskCompletionSource<bool> readers;
                lock (_gate)
                {
                    readers = _nextMarker!;
                    _nextMarker = null;
                }
                var marker = new Marker(++number, new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously));
                _marker = marker;
                var came = false;
                try
                {
                    await using var send = _dataSource.CreateCommand("SELECT pg_notify(@channel, @payload)");
                    send.Parameters.AddWithValue("@channel", _channel!);
                    send.Parameters.AddWithValue("@payload", $"m {_token} {marker.Number}");
                    await send.ExecuteNonQueryAsync(_stop.Token);
                    came = await marker.Done.Task.WaitAsync(MarkerWait, _stop.Token);
                }
                catch (Exception error) when (error is not OperationCanceledException)
                {
                    _log.LogWarning(error, "A read marker did not come back; reading from the database");
                }
                finally
                {
                    readers.TrySetResult(came && _live);
                }
            }
        }
        catch (OperationCanceledException)
        {
            lock (_gate)
            {
                _nextMarker?.TrySetResult(false);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        foreach (var task in new[] { _listening, _marking })
        {
            if (task is not null)
            {
                await task.ContinueWith(_ => { });
            }
        }
        _stop.Dispose();
    }

    private sealed record Marker(int Number, TaskCompletionSource<bool> Done);
}
