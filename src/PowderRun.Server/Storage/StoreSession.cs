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
        var rows = new List<int[]>[statements.Count];
        if (!Connection.CanCreateBatch)
        {
            for (var i = 0; i < statements.Count; i++)
            {
                var statement = statements[i];
                await using var reader = await Command(statement.Sql, statement.Parameters).ExecuteReaderAsync();
                rows[i] = await ReadRowsAsync(reader, statement.Columns);
            }
            return rows;
        }
        await using var batch = Connection.CreateBatch();
        batch.Transaction = Transaction;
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
        }
        return rows;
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
