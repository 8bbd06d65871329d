using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace PowderRun.Server.Storage;

/// <summary>
/// Every write goes through one writer: it takes all the writes waiting, applies them in one
/// transaction, commits, and only then answers each of them. One durable commit thus serves many
/// requests. Writes given as statements go to the database together, in one round trip where it
/// takes batches: that trip also opens and commits the transaction when every write of the batch is
/// statements. The slope records and open slopes of all the record writes in a batch are stored
/// together, ahead of the other statements: merged into a few statements for the whole batch, or
/// handed to a function that stores them all inside the transaction. When a batch fails, its writes
/// are retried one by one so that a bad write fails alone.
/// </summary>
internal sealed class WriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly Channel<PendingWrite> _channel =
        Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<Task<StoreSession>> _open;
    private readonly ILogger _log;
    private readonly Func<IReadOnlyList<RecordWrite>, List<Statement>>? _mergeRecords;
    private readonly Func<StoreSession, IReadOnlyList<RecordWrite>, Task>? _storeRecords;
    private readonly Task _writer;
    private StoreSession? _session;

    /// <param name="mergeRecords">The statements that store many record writes at once, for a queue that takes them.</param>
    /// <param name="storeRecords">Or what stores many record writes at once inside the transaction, before the statements.</param>
    public WriteQueue(Func<Task<StoreSession>> open, ILogger log,
        Func<IReadOnlyList<RecordWrite>, List<Statement>>? mergeRecords = null,
        Func<StoreSession, IReadOnlyList<RecordWrite>, Task>? storeRecords = null)
    {
        _open = open;
        _log = log;
        _mergeRecords = mergeRecords;
        _storeRecords = storeRecords;
        _writer = Task.Run(RunAsync);
    }

    /// <summary>Queues a write; the task completes after the transaction holding it has committed.</summary>
    public Task<T> WriteAsync<T>(Func<StoreSession, Task<T>> apply) =>
        Queue(new PendingWrite<T>(null, null, apply, null));

    /// <summary>
    /// Queues a write made of statements, run with the other writes' statements;
    /// <paramref name="finish"/> reads their rows inside the transaction. The task completes after it
    /// has committed.
    /// </summary>
    public Task<T> WriteAsync<T>(Statement[] statements, Func<StoreSession, List<int[]>[], T> finish) =>
        Queue(new PendingWrite<T>(statements, finish, null, null));

    /// <summary>
    /// Queues a player's records, stored with the records of the other writes in the batch, then
    /// <paramref name="statements"/>, which see them; <paramref name="finish"/> reads the rows of
    /// <paramref name="statements"/>. The task completes after it has committed.
    /// </summary>
    public Task<T> WriteAsync<T>(RecordWrite records, Statement[] statements, Func<StoreSession, List<int[]>[], T> finish)
    {
        if (_mergeRecords is null && _storeRecords is null)
        {
            throw new InvalidOperationException("This writer takes no record writes.");
        }
        return Queue(new PendingWrite<T>(statements, finish, null, records));
    }

    private Task<T> Queue<T>(PendingWrite<T> write)
    {
        // counted before the writer can take it, so that the count of waiting writes never dips below 0
        Operations.ServerMetrics.Queued();
        if (!_channel.Writer.TryWrite(write))
        {
            Operations.ServerMetrics.Taken(1);
            throw new ObjectDisposedException(nameof(WriteQueue));
        }
        return write.Task;
    }

    private async Task RunAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        var reader = _channel.Reader;
        while (await reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var write))
            {
                batch.Add(write);
            }
            Operations.ServerMetrics.Taken(batch.Count);
            try
            {
                var session = await SessionAsync();
                if (session.Connection.CanCreateBatch && _storeRecords is null && batch.TrueForAll(write => !write.Applies))
                {
                    // the transaction's start, its statements and its commit travel together
                    FinishAll(session, batch, await session.RunCommittedAsync(AllStatements(batch)));
                }
                else
                {
                    await using (var transaction = await session.Connection.BeginTransactionAsync())
                    {
                        session.Transaction = transaction;
                        await ApplyAllAsync(session, batch);
                        await transaction.CommitAsync();
                    }
                    session.Transaction = null;
                }
                RunAfterCommit(session);
                // the answers are handed out from another thread, so that the writer starts on the
                // next batch at once
                ThreadPool.UnsafeQueueUserWorkItem(static done =>
                {
                    foreach (var write in done)
                    {
                        write.Succeed();
                    }
                }, batch.ToArray(), preferLocal: false);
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
            await using (var transaction = await session.Connection.BeginTransactionAsync())
            {
                session.Transaction = transaction;
                await ApplyAloneAsync(session, write);
                await transaction.CommitAsync();
            }
            session.Transaction = null;
            RunAfterCommit(session);
            write.Succeed();
        }
        catch (Exception error)
        {
            await ForgetSessionAsync();
            write.Fail(error);
        }
    }

    private async Task ApplyAloneAsync(StoreSession session, PendingWrite write)
    {
        if (write.Applies)
        {
            await write.ApplyAsync(session);
            return;
        }
        await StoreRecordsAsync(session, [write]);
        FinishAll(session, [write], await session.RunAsync(AllStatements([write])));
    }

    // the statements of every write in one go, then the writes that need answers between statements
    private async Task ApplyAllAsync(StoreSession session, List<PendingWrite> batch)
    {
        await StoreRecordsAsync(session, batch);
        var statements = AllStatements(batch);
        // a write of records alone is finished too, with no rows of its own
        FinishAll(session, batch, statements.Count > 0 ? await session.RunAsync(statements) : []);
        foreach (var write in batch)
        {
            if (write.Applies)
            {
                await write.ApplyAsync(session);
            }
        }
    }

    private async Task StoreRecordsAsync(StoreSession session, List<PendingWrite> batch)
    {
        if (_storeRecords is not null && Records(batch) is { Count: > 0 } records)
        {
            await _storeRecords(session, records);
        }
    }

    private static List<RecordWrite> Records(List<PendingWrite> batch)
    {
        var records = new List<RecordWrite>(batch.Count);
        foreach (var write in batch)
        {
            if (write.Records is { } own)
            {
                records.Add(own);
            }
        }
        return records;
    }

    // the merged records first, then each write's own statements in the order the writes came
    private List<Statement> AllStatements(List<PendingWrite> batch)
    {
        var statements = _mergeRecords is not null && Records(batch) is { Count: > 0 } records ? _mergeRecords(records) : [];
        foreach (var write in batch)
        {
            statements.AddRange(write.Statements ?? []);
        }
        return statements;
    }

    // each statement write reads its own share of the rows, in the order the statements ran, after
    // those of the merged records
    private static void FinishAll(StoreSession session, List<PendingWrite> batch, List<int[]>[] rows)
    {
        var at = rows.Length;
        foreach (var write in batch)
        {
            at -= write.Statements?.Length ?? 0;
        }
        foreach (var write in batch)
        {
            if (write.Statements is { } own)
            {
                write.Finish(session, rows[at..(at + own.Length)]);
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
    // or a write that runs its own commands; it holds its answer until the commit, then gives it
    private abstract class PendingWrite(Statement[]? statements, RecordWrite? records)
    {
        public Statement[]? Statements { get; } = statements;

        public RecordWrite? Records { get; } = records;

        public abstract bool Applies { get; }

        public abstract Task ApplyAsync(StoreSession session);

        public abstract void Finish(StoreSession session, List<int[]>[] rows);

        public abstract void Succeed();

        public abstract void Fail(Exception error);
    }

    private sealed class PendingWrite<T>(
        Statement[]? statements,
        Func<StoreSession, List<int[]>[], T>? finish,
        Func<StoreSession, Task<T>>? apply,
        RecordWrite? records) : PendingWrite(statements, records)
    {
        // answered off the writer's thread, so that a request's own work never holds up the next batch
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T _result = default!;

        public Task<T> Task => _done.Task;

        public override bool Applies => apply is not null;

        public override async Task ApplyAsync(StoreSession session) => _result = await apply!(session);

        public override void Finish(StoreSession session, List<int[]>[] rows) => _result = finish!(session, rows);

        public override void Succeed() => _done.TrySetResult(_result);

        public override void Fail(Exception error) => _done.TrySetException(error);
    }
}
