/*
 * Hooks EF Core's save, transaction, command and connection events so that a context waits on one
 * semaphore before it writes and releases it afterwards. The starting events go through Enter or
 * EnterAsync, the ending ones through Exit, and the connection's close through ExitAll. What a
 * context holds is counted in its Holder, so nested work takes the semaphore once. Bulk commands
 * are also noted in a table, to pair an end event with the start that took the turn. The turn
 * lives in the instance, so contexts exclude each other only when they share one gate.
 */
using System.Data.Common;
using System.Runtime.CompilerServices;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace PowderRun.Server.Friends;

/// <summary>
/// Lets one of the server's contexts write to the SQLite file at a time, the others waiting their turn
/// in memory. SQLite takes one writer at a time, and its driver answers a writer that finds the file
/// busy by sleeping a long while before it tries again: under many sign-ins at once most of a token
/// renewal was spent asleep. A context holds the turn for a save, a transaction, or a bulk update, and
/// gives it back when that ends or at the latest when its connection closes.
/// </summary>
public sealed class SqliteWriteGate : IDbTransactionInterceptor, ISaveChangesInterceptor, IDbCommandInterceptor, IDbConnectionInterceptor
{
    /// <summary>
    /// One permit, with a maximum of one: a release too many throws SemaphoreFullException when the
    /// turn is free, or lets a second writer in when another context holds it. So both exits
    /// release only for a Depth above 0.
    /// </summary>
    private readonly SemaphoreSlim _turn = new(1, 1);
    /// <summary>
    /// Keys are compared by reference and held weakly, so a collected context takes its entry along
    /// and nothing has to remove it.
    /// </summary>
    private readonly ConditionalWeakTable<DbContext, Holder> _holders = [];
    /// <summary>
    /// Holds just the commands that took the turn themselves; EndBulk reads only whether the key is
    /// there.
    /// </summary>
    private readonly ConditionalWeakTable<DbCommand, Holder> _bulkCommands = [];

    private sealed class Holder
    {
        /// <summary>
        /// How many saves, transactions and bulk commands of the context are open. It is a plain
        /// int without a lock, which relies on a DbContext running one operation at a time. A save
        /// inside a transaction goes from 0 to 1 (waits), then to 2, back to 1 when the save ends
        /// and to 0 at the commit, which releases.
        /// </summary>
        public int Depth;
    }

    // saves
    public async ValueTask<InterceptionResult<int>> SavingChangesAsync(DbContextEventData eventData, InterceptionResult<int> result,
        CancellationToken cancellationToken = default)
    {
        await EnterAsync(eventData.Context, cancellationToken);
        return result;
    }

    public InterceptionResult<int> SavingChanges(DbContextEventData eventData, InterceptionResult<int> result)
    {
        Enter(eventData.Context);
        return result;
    }

    public ValueTask<int> SavedChangesAsync(SaveChangesCompletedEventData eventData, int result, CancellationToken cancellationToken = default)
    {
        Exit(eventData.Context);
        return ValueTask.FromResult(result);
    }

    public int SavedChanges(SaveChangesCompletedEventData eventData, int result)
    {
        Exit(eventData.Context);
        return result;
    }

    public void SaveChangesFailed(DbContextErrorEventData eventData) => Exit(eventData.Context);

    public Task SaveChangesFailedAsync(DbContextErrorEventData eventData, CancellationToken cancellationToken = default)
    {
        Exit(eventData.Context);
        return Task.CompletedTask;
    }

    public void SaveChangesCanceled(DbContextEventData eventData) => Exit(eventData.Context);

    public Task SaveChangesCanceledAsync(DbContextEventData eventData, CancellationToken cancellationToken = default)
    {
        Exit(eventData.Context);
        return Task.CompletedTask;
    }

    // transactions
    public async ValueTask<InterceptionResult<DbTransaction>> TransactionStartingAsync(DbConnection connection, TransactionStartingEventData eventData,
        InterceptionResult<DbTransaction> result, CancellationToken cancellationToken = default)
    {
        await EnterAsync(eventData.Context, cancellationToken);
        return result;
    }

    public InterceptionResult<DbTransaction> TransactionStarting(DbConnection connection, TransactionStartingEventData eventData,
        InterceptionResult<DbTransaction> result)
    {
        Enter(eventData.Context);
        return result;
    }

    public void TransactionCommitted(DbTransaction transaction, TransactionEndEventData eventData) => Exit(eventData.Context);

    public Task TransactionCommittedAsync(DbTransaction transaction, TransactionEndEventData eventData, CancellationToken cancellationToken = default)
    {
        Exit(eventData.Context);
        return Task.CompletedTask;
    }

    public void TransactionRolledBack(DbTransaction transaction, TransactionEndEventData eventData) => Exit(eventData.Context);

    public Task TransactionRolledBackAsync(DbTransaction transaction, TransactionEndEventData eventData, CancellationToken cancellationToken = default)
    {
        Exit(eventData.Context);
        return Task.CompletedTask;
    }

    // bulk updates and deletes, outside a save
    public async ValueTask<InterceptionResult<int>> NonQueryExecutingAsync(DbCommand command, CommandEventData eventData,
        InterceptionResult<int> result, CancellationToken cancellationToken = default)
    {
        // Any non-query command comes here, whatever its text. At a Depth above 0 a save or
        // transaction already holds the turn; the command is then not recorded, so its end leaves
        // that outer hold alone.
        if (eventData.Context is { } context && HolderOf(context).Depth == 0)
        {
            await EnterAsync(context, cancellationToken);
            _bulkCommands.AddOrUpdate(command, HolderOf(context));
        }
        return result;
    }

    public InterceptionResult<int> NonQueryExecuting(DbCommand command, CommandEventData eventData, InterceptionResult<int> result)
    {
        if (eventData.Context is { } context && HolderOf(context).Depth == 0)
        {
            Enter(context);
            _bulkCommands.AddOrUpdate(command, HolderOf(context));
        }
        return result;
    }

    public ValueTask<int> NonQueryExecutedAsync(DbCommand command, CommandExecutedEventData eventData, int result,
        CancellationToken cancellationToken = default)
    {
        EndBulk(command, eventData.Context);
        return ValueTask.FromResult(result);
    }

    public int NonQueryExecuted(DbCommand command, CommandExecutedEventData eventData, int result)
    {
        EndBulk(command, eventData.Context);
        return result;
    }

    public void CommandFailed(DbCommand command, CommandErrorEventData eventData) => EndBulk(command, eventData.Context);

    public Task CommandFailedAsync(DbCommand command, CommandErrorEventData eventData, CancellationToken cancellationToken = default)
    {
        EndBulk(command, eventData.Context);
        return Task.CompletedTask;
    }

    public void CommandCanceled(DbCommand command, CommandEndEventData eventData) => EndBulk(command, eventData.Context);

    public Task CommandCanceledAsync(DbCommand command, CommandEndEventData eventData, CancellationToken cancellationToken = default)
    {
        EndBulk(command, eventData.Context);
        return Task.CompletedTask;
    }

    // whatever was left open, the turn is given back with the connection
    public void ConnectionClosed(DbConnection connection, ConnectionEndEventData eventData) => ExitAll(eventData.Context);

    public Task ConnectionClosedAsync(DbConnection connection, ConnectionEndEventData eventData)
    {
        ExitAll(eventData.Context);
        return Task.CompletedTask;
    }

    private void EndBulk(DbCommand command, DbContext? context)
    {
        // End events also come for commands that did not take the turn, such as a failed query or
        // an update inside a transaction. Calling Exit for those would lower a count they did not
        // raise.
        if (context is not null && _bulkCommands.TryGetValue(command, out _))
        {
            _bulkCommands.Remove(command);
            Exit(context);
        }
    }

    private Holder HolderOf(DbContext context) => _holders.GetValue(context, _ => new Holder());

    private async ValueTask EnterAsync(DbContext? context, CancellationToken cancel)
    {
        if (context is null)
        {
            return;
        }
        var holder = HolderOf(context);
        // Only the step from 0 to 1 waits. A nested start that waited too would be waiting for the
        // turn its own context holds.
        if (holder.Depth++ == 0)
        {
            await _turn.WaitAsync(cancel);
        }
    }

    private void Enter(DbContext? context)
    {
        if (context is null)
        {
            return;
        }
        var holder = HolderOf(context);
        if (holder.Depth++ == 0)
        {
            _turn.Wait();
        }
    }

    private void Exit(DbContext? context)
    {
        // Depth is already 0 when the connection closed first and ExitAll gave the turn back; the
        // end event that follows then does nothing.
        if (context is not null && _holders.TryGetValue(context, out var holder) && holder.Depth > 0 && --holder.Depth == 0)
        {
            _turn.Release();
        }
    }

    private void ExitAll(DbContext? context)
    {
        if (context is not null && _holders.TryGetValue(context, out var holder) && holder.Depth > 0)
        {
            // However deep the nesting, the semaphore was taken once, so a Depth of 2 goes
            // straight to 0 with one release.
            holder.Depth = 0;
            _turn.Release();
        }
    }
}
