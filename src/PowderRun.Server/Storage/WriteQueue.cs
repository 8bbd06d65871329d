using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace PowderRun.Server.Storage;

/// <summary>
/// Every write goes through one writer: it takes all the writes waiting, applies them in one
/// transaction, commits, and only then answers each of them. One durable commit thus serves many
/// requests. Writes given as statements go to the database together, in one round trip where it
/// takes batches: that trip also opens and commits the transaction when every write of the batch is
/// statements. When a batch fails, its writes are retried one by one so that a bad write fails alone.
/// </summary>
internal sealed class WriteQueue : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly Channel<PendingWrite> _channel =
        Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Func<Task<StoreSession>> _open;
    private readonly ILogger _log;
    private readonly Task _writer;
    private StoreSession? _session;

    public WriteQueue(Func<Task<StoreSession>> open, ILogger log)
    {
        _open = open;
        _log = log;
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
                result = await write.ApplyAsync(session);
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

    // the statements of every write in one go, then the writes that need answers between statements
    private static async Task ApplyAllAsync(StoreSession session, List<PendingWrite> batch, object?[] results)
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

    private static List<Statement> AllStatements(List<PendingWrite> batch)
    {
        var statements = new List<Statement>();
        foreach (var write in batch)
        {
            statements.AddRange(write.Statements ?? []);
        }
        return statements;
    }

    // each statement write reads its own share of the rows, in the order the statements ran
    private static void FinishAll(StoreSession session, List<PendingWrite> batch, object?[] results, List<int[]>[] rows)
    {
        var at = 0;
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

    // either statements and what reads their rows, or a write that runs its own commands
    private sealed record PendingWrite(
        Statement[]? Statements,
        Func<StoreSession, List<int[]>[], object?>? Finish,
        Func<StoreSession, Task<object?>>? Apply,
        TaskCompletionSource<object?> Done)
    {
        public async Task<object?> ApplyAsync(StoreSession session) =>
            Apply is { } apply ? await apply(session) : Finish!(session, await session.RunAsync(Statements!));
    }
}
