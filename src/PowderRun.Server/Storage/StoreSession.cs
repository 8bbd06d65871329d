using System.Data.Common;

namespace PowderRun.Server.Storage;

/// <summary>
/// One open connection with its prepared commands, kept for reuse: each statement text is prepared
/// once and then only its parameter values change.
/// </summary>
internal sealed class StoreSession(DbConnection connection) : IAsyncDisposable
{
    private readonly Dictionary<string, DbCommand> _commands = new(StringComparer.Ordinal);

    public DbConnection Connection { get; } = connection;

    /// <summary>The transaction the next commands run in, if any.</summary>
    public DbTransaction? Transaction { get; set; }

    /// <summary>What to do once the current transaction has committed (dropped if it does not).</summary>
    public List<Action> AfterCommit { get; } = [];

    /// <summary>The prepared command for <paramref name="sql"/> with its parameters set to the values given.</summary>
    public DbCommand Command(string sql, params ReadOnlySpan<(string Name, object Value)> parameters)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, value) in parameters)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = name;
                parameter.Value = value;
                command.Parameters.Add(parameter);
            }
            command.Prepare();
            _commands.Add(sql, command);
        }
        else
        {
            for (var i = 0; i < parameters.Length; i++)
            {
                command.Parameters[i].Value = parameters[i].Value;
            }
        }
        command.Transaction = Transaction;
        return command;
    }

    /// <summary>
    /// Runs the statements in order inside the current transaction and returns each one's rows: all
    /// in one round trip where the database takes batches, else one after the other.
    /// </summary>
    public async Task<List<int[]>[]> RunAsync(IReadOnlyList<Statement> statements)
    {
        if (!Connection.CanCreateBatch)
        {
            var rows = new List<int[]>[statements.Count];
            for (var i = 0; i < statements.Count; i++)
            {
                var statement = statements[i];
                await using var reader = await Command(statement.Sql, statement.Parameters).ExecuteReaderAsync();
                rows[i] = await ReadRowsAsync(reader, statement.Columns);
            }
            return rows;
        }
        return await RunBatchAsync(statements, transactionInBatch: false);
    }

    /// <summary>
    /// Runs the statements in a transaction of their own that begins and commits in the same round
    /// trip, and returns each one's rows once the commit has been answered. Needs a database that takes
    /// batches, and no transaction open.
    /// </summary>
    public Task<List<int[]>[]> RunCommittedAsync(IReadOnlyList<Statement> statements) =>
        RunBatchAsync(statements, transactionInBatch: true);

    private async Task<List<int[]>[]> RunBatchAsync(IReadOnlyList<Statement> statements, bool transactionInBatch)
    {
        var rows = new List<int[]>[statements.Count];
        await using var batch = Connection.CreateBatch();
        batch.Transaction = Transaction;
        if (transactionInBatch)
        {
            AddText(batch, "BEGIN");
        }
        foreach (var statement in statements)
        {
            var command = batch.CreateBatchCommand();
            command.CommandText = statement.Sql;
            foreach (var (name, value) in statement.Parameters)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = name;
                parameter.Value = value;
                command.Parameters.Add(parameter);
            }
            batch.BatchCommands.Add(command);
        }
        if (transactionInBatch)
        {
            AddText(batch, "COMMIT");
        }
        await using (var reader = await batch.ExecuteReaderAsync())
        {
            for (var i = 0; i < statements.Count; i++)
            {
                if (i > 0 && !await reader.NextResultAsync())
                {
                    throw new InvalidOperationException($"statement {i + 1} of a batch of {statements.Count} gave no answer");
                }
                rows[i] = await ReadRowsAsync(reader, statements[i].Columns);
            }
            // what follows (the commit) is read to its end, so that a commit that fails throws here
            while (await reader.NextResultAsync())
            {
            }
        }
        return rows;
    }

    private static void AddText(DbBatch batch, string sql)
    {
        var command = batch.CreateBatchCommand();
        command.CommandText = sql;
        batch.BatchCommands.Add(command);
    }

    private static async Task<List<int[]>> ReadRowsAsync(DbDataReader reader, int columns)
    {
        var rows = new List<int[]>(1);
        while (await reader.ReadAsync())
        {
            var row = new int[columns];
            for (var c = 0; c < columns; c++)
            {
                row[c] = reader.GetInt32(c);
            }
            rows.Add(row);
        }
        return rows;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var command in _commands.Values)
        {
            await command.DisposeAsync();
        }
        _commands.Clear();
        await Connection.DisposeAsync();
    }
}
