using System.Data.Common;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace PowderRun.Server.Friends;

/// <summary>
/// On SQLite, the token endpoint's rows (the tokens a code or a renewal gives, the refresh token it
/// uses up) are committed without waiting for the disk: they survive the server being killed, and a
/// power cut can lose only the last moments' renewals, whose players sign in again. Everything else
/// the network writes (accounts, friendships, grants, posts) is still flushed to the disk before it is
/// answered. A renewal writes three rows, and waiting on the disk for each was most of its time.
/// </summary>
public sealed class RenewalCommits(IHttpContextAccessor requests) : DbConnectionInterceptor
{
    public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData) => Set(connection);

    public override Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData,
        CancellationToken cancellationToken = default)
    {
        Set(connection);
        return Task.CompletedTask;
    }

    // a pooled connection keeps the last setting, so every opening sets it
    private void Set(DbConnection connection)
    {
        var tokenEndpoint = requests.HttpContext?.Request.Path.Equals(ConnectEndpoints.Token, StringComparison.OrdinalIgnoreCase) == true;
        using var command = connection.CreateCommand();
        command.CommandText = tokenEndpoint ? "PRAGMA synchronous=NORMAL" : "PRAGMA synchronous=FULL";
        command.ExecuteNonQuery();
    }
}
