using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.EntityFrameworkCore;
using Npgsql;
using PowderRun.Server.Startup;

namespace PowderRun.Server.Friends;

/// <summary>
/// Refuses to start on a database that lost some of the friends network's tables. Made again empty
/// beside the game's records, a lost accounts table hands the next new player an old player's id and
/// slopes, and lost keys or tokens sign every player out without a word; so the server stops and says
/// which table is gone. A game database from before the network (no table of it, and no player with an
/// id the network hands out) gets the tables made.
/// </summary>
public static class NetworkTablesCheck
{
    /// <summary>The tables the network has had since its first start; tables added later are made when missing.</summary>
    public static readonly string[] FoundingTables =
    [
        "accounts", "friendships", "friend_requests", "invites", "app_requests", "app_request_recipients", "posts",
        "app_scores", "server_keys", "DataProtectionKeys",
        "OpenIddictApplications", "OpenIddictAuthorizations", "OpenIddictScopes", "OpenIddictTokens",
    ];

    public static async Task RefuseLostTablesAsync(DbCommand command, CancellationToken cancel)
    {
        var existing = await ExistingTablesAsync(command, cancel);
        var present = FoundingTables.Where(existing.Contains).ToList();
        if (present.Count == FoundingTables.Length)
        {
            return;
        }
        var where = Where(command.Connection!);
        if (present.Count > 0)
        {
            var lost = FoundingTables.Where(t => !existing.Contains(t));
            throw new StartupException(
                $"the database {where} has lost the friends network's table {string.Join(", ", lost)} while it holds the others; "
                + "nothing was changed. Restore it from a copy: made again empty, it would give old players' ids and records to new accounts.");
        }
        if (existing.Contains("players") && await HoldsNetworkPlayersAsync(command, cancel))
        {
            throw new StartupException(
                $"the database {where} holds players with ids from {AccountService.FirstId} on, which only the friends network hands out, "
                + "but none of the network's tables (accounts, server_keys, OpenIddictTokens, ...); nothing was changed. Restore it from a copy.");
        }
    }

    private static async Task<HashSet<string>> ExistingTablesAsync(DbCommand command, CancellationToken cancel)
    {
        command.CommandText = command.Connection is NpgsqlConnection
            ? "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema()"
            : "SELECT name FROM sqlite_master WHERE type = 'table'";
        var found = new HashSet<string>(StringComparer.Ordinal);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
        {
            found.Add(reader.GetString(0));
        }
        return found;
    }

    // ids are digits without leading zeros, so a longer text is a larger number
    private static async Task<bool> HoldsNetworkPlayersAsync(DbCommand command, CancellationToken cancel)
    {
        var first = AccountService.FirstId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        command.CommandText = $"SELECT 1 FROM players WHERE length(id) > {first.Length} OR (length(id) = {first.Length} AND id >= '{first}') LIMIT 1";
        return await command.ExecuteScalarAsync(cancel) is not null;
    }

    private static string Where(DbConnection connection) => connection switch
    {
        SqliteConnection sqlite => sqlite.DataSource,
        NpgsqlConnection postgres => $"{postgres.Host}:{postgres.Port}/{postgres.Database} (schema {new NpgsqlConnectionStringBuilder(postgres.ConnectionString).SearchPath ?? "public"})",
        _ => connection.Database,
    };
}
