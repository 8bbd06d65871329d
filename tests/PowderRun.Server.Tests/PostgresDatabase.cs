/*
 * Gives each test server its own schema in one shared PostgreSQL database, so that tests don't see
 * each other's rows. CreateSchemaAsync hands out a connection string bound to the new schema, and
 * DropSchemaAsync removes the schema when the server is done.
 */
using Npgsql;

namespace PowderRun.Server.Tests;

/// <summary>The test PostgreSQL, and a schema of its own for each server a test starts.</summary>
public static class PostgresDatabase
{
    /// <summary>
    /// A variable that is set but empty counts as not set.
    /// </summary>
    public static string? ConnectionString =>
        Environment.GetEnvironmentVariable("POWDERRUN_TEST_PG") is { Length: > 0 } text ? text : null;

    public static bool Required => Environment.GetEnvironmentVariable("POWDERRUN_REQUIRE_PG") == "1";

    /// <summary>Creates an empty schema and returns a connection string that works inside it.</summary>
    public static async Task<(string ConnectionString, string Schema)> CreateSchemaAsync()
    {
        var baseText = ConnectionString
            ?? throw new InvalidOperationException("POWDERRUN_REQUIRE_PG=1 but POWDERRUN_TEST_PG is not set");
        // A letter, an underscore and 32 hex digits: unique, and valid as an unquoted name in the
        // SQL below, where a parameter cannot stand for a schema name.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(baseText))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // With this search path, table names without a schema resolve inside the new one.
        var builder = new NpgsqlConnectionStringBuilder(baseText) { SearchPath = schema };
        return (builder.ConnectionString, schema);
    }

    public static async Task DropSchemaAsync(string schema)
    {
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        // CASCADE takes the tables along, and IF EXISTS lets a second clean-up pass without an
        // error.
        await using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
        await command.ExecuteNonQueryAsync();
    }
}
