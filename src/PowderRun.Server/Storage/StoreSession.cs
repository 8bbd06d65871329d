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
