using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace PowderRun.Server.Tests.Attacks;

/// <summary>A connection of the test's own to a stopped server's database, to damage it or read what it holds.</summary>
public static class StoreConnection
{
    /// <summary>The database the store arguments of <see cref="RunningServer.NewStoreAsync"/> name (foreign keys not enforced on SQLite).</summary>
    public static DbConnection Open(StoreKind store, string[] args) => store == StoreKind.Postgres
        ? new NpgsqlConnection(args[Array.IndexOf(args, "--connection") + 1])
        : new SqliteConnection($"Data Source={Path.Combine(args[Array.IndexOf(args, "--data-dir") + 1], "powderrun.db")};Pooling=False;Foreign Keys=False");

    public static async Task ExecuteAsync(this DbConnection connection, string sql)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>The first column of every row the query answers, as text.</summary>
    public static async Task<List<string>> ReadAsync(this DbConnection connection, string sql)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        var values = new List<string>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync())
        {
            values.Add(reader.GetString(0));
        }
        return values;
    }
}
