using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace PowderRun.Server.Storage;

/// <summary>
/// Every write goes through one writer: it takes all the writes waiting, applies them in one
/// transaction, commits, and only then answers each of them. One durable commit thus serves many
/// requests. Writes given as statements go to the database together, in one round trip where it
/// takes batches: that trip also opens and commits the transaction when every write of the batch is
/// statements. The slope records and open slopes of all the record writes in a batch are merged into
/// a few statements for the whole batch, run ahead of the other statements. When a batch fails, its
/// writes are retried one by one so that a bad write fails alone.
/// </summary>
internal sealed class WriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly Channel<PendingWrite> _channel =
        Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<Task<StoreSession>> _open;
    private readonly ILogger _log;
    private readonly Func<IReadOnlyList<RecordWrite>, List<Statement>>? _mergeRecords;
    private readonly Task _writer;
    private StoreSession? _session;

    /// <param name="mergeRecords">The statements that store many record writes at once, for a queue that takes them.</param>
    public WriteQueue(Func<Task<StoreSession>> open, ILogger log,
        Func<IReadOnlyList<RecordWrite>, List<Statement>>? mergeRecords = null)
    {
        _open = open;
        _log = log;
        _mergeRecords = mergeRecords;
        _writer = Task.Run(RunAsync);
    }

    /// <summary>Queues a write; the task completes after the transaction holding it has committed.</summary>
    public Task<T> WriteAsync<T>(Func<StoreSession, Task<T>> apply) =>
        Queue<T>(new PendingWrite(null, null, async s => await apply(s), NewDone()));

    /// <summary>
    /// Queues a write made of statements, run with the other writes' statements;
    /// <paramref name="finish"/> reads their rows inside the transaction. The task completes after it
    /// has committed.
    /// </summary>
    public Task<T> WriteAsync<T>(Statement[] statements, Func<StoreSession, List<int[]>[], T> finish) =>
        Queue<T>(new PendingWrite(statements, (s, rows) => finish(s, rows), null, NewDone()));

    /// <summary>
    /// Queues a player's records, stored with the records of the other writes in the batch, then
    /// <paramref name="statements"/>, which see them; <paramref name="finish"/> reads the rows of
    /// <paramref name="statements"/>. The task completes after it has committed.
    /// </summary>
    public Task<T> WriteAsync<T>(RecordWrite records, Statement[] statements, Func<StoreSession, List<int[]>[], T> finish)
    {
        if (_mergeRecords is null)
        {
            throw new InvalidOperationException("This writer takes no record writes.");
        }
        return Queue<T>(new PendingWrite(statements, (s, rows) => finish(s, rows), null, NewDone(), records));
    }

    private static TaskCompletionSource<object?> NewDone() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private Task<T> Queue<T>(PendingWrite write)
    {
        if (!_channel.Writer.TryWrite(write))
        {
            throw new ObjectDisposedException(nameof(WriteQueue));
        }
        return Cast<T>(write.Done.Task);
    }

    private static async Task<T> Cast<T>(Task<object?> task) => (T)(await task)!;

    private async Task RunAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        var results = new object?[MaxBatch];
        var reader = _channel.Reader;
        while (await reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var write))
            {
                batch.Add(write);
            }
            try
            {
                var session = await SessionAsync();
                if (session.Connection.CanCreateBatch && batch.TrueForAll(write => write.Apply is null))
                {
                    // the transaction's start, its statements and its commit travel together
                    FinishAll(session, batch, results, await session.RunCommittedAsync(AllStatements(batch)));
                }
                else
                {
                    await using (var transaction = await session.Connection.BeginTransactionAsync())
                    {
                        session.Transaction = transaction;
                        await ApplyAllAsync(session, batch, results);
                        await transaction.CommitAsync();
                    }
                    session.Transaction = null;
                }
                RunAfterCommit(session);
                for (var i = 0; i < batch.Count; i++)
                {
                    batch[i].Done.TrySetResult(results[i]);
                }
            }
            catch (Exception batchError)
            {
                _log.LogWarning(batchError, "A batch of {Count} writes failed; writing them one by one", batch.Count);
                await ForgetSessionAsync();
                foreach (var write in batch)
                {
                    await WriteAloneAsync(write);
                }
            }
        }
    }

    private async Task WriteAloneAsync(PendingWrite write)
    {
        try
        {
            var session = await SessionAsync();
            object? result;
            await using (var transaction = await session.Connection.BeginTransactionAsync())
            {
                session.Transaction = transaction;
                result = await ApplyAloneAsync(session, write);
                await transaction.CommitAsync();
            }
            session.Transaction = null;
            RunAfterCommit(session);
            write.Done.TrySetResult(result);
        }
        catch (Exception error)
        {
            await ForgetSessionAsync();
            write.Done.TrySetException(error);
        }
    }

    private async Task<object?> ApplyAloneAsync(StoreSession session, PendingWrite write)
    {
        if (write.Apply is { } apply)
        {
            return await apply(session);
        }
        var results = new object?[1];
        FinishAll(session, [write], results, await session.RunAsync(AllStatements([write])));
        return results[0];
    }

    // the statements of every write in one go, then the writes that need answers between statements
    private async Task ApplyAllAsync(StoreSession session, List<PendingWrite> batch, object?[] results)
    {
        var statements = AllStatements(batch);
        if (statements.Count > 0)
        {
            FinishAll(session, batch, results, await session.RunAsync(statements));
        }
        for (var i = 0; i < batch.Count; i++)
        {
            if (batch[i].Apply is { } apply)
            {
                results[i] = await apply(session);
            }
        }
    }

    // the merged records first, then each write's own statements in the order the writes came
    private List<Statement> AllStatements(List<PendingWrite> batch)
    {
        var records = new List<RecordWrite>();
        foreach (var write in batch)
        {
            if (write.Records is { } own)
            {
                records.Add(own);
            }
        }
        var statements = records.Count > 0 ? _mergeRecords!(records) : [];
        foreach (var write in batch)
        {
            statements.AddRange(write.Statements ?? []);
        }
        return statements;
    }

    // each statement write reads its own share of the rows, in the order the statements ran, after
    // those of the merged records
    private static void FinishAll(StoreSession session, List<PendingWrite> batch, object?[] results, List<int[]>[] rows)
    {
        var at = rows.Length - batch.Sum(write => write.Statements?.Length ?? 0);
        for (var i = 0; i < batch.Count; i++)
        {
            if (batch[i].Statements is { } own)
            {
                results[i] = batch[i].Finish!(session, rows[at..(at + own.Length)]);
                at += own.Length;
            }
        }
    }

    private static void RunAfterCommit(StoreSession session)
    {
        foreach (var action in session.AfterCommit)
        {
            action();
        }
        session.AfterCommit.Clear();
    }

    private async Task<StoreSession> SessionAsync() => _session ??= await _open();

    private async Task ForgetSessionAsync()
    {
        if (_session is { } session)
        {
            _session = null;
            try
            {
                await session.DisposeAsync();
            }
            catch (Exception error)
            {
                _log.LogWarning(error, "Closing a failed writer connection");
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _channel.Writer.TryComplete();
        await _writer;
        await ForgetSessionAsync();
    }

    // either statements (after records merged with the batch's others) and what reads their rows,
    // or a write that runs its own commands
    private sealed record PendingWrite(
        Statement[]? Statements,
        Func<StoreSession, List<int[]>[], object?>? Finish,
        Func<StoreSession, Task<object?>>? Apply,
        TaskCompletionSource<object?> Done,
        RecordWrite? Records = null);
}
