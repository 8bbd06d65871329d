using System.Net.Sockets;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace PowderRun.Server.Startup;

/// <summary>Turns what can go wrong while the server starts into one line saying what failed and what to do.</summary>
public static class StartupFailure
{
    /// <summary>The line for a start-up failure, or null for an error that is not one (a fault of the server itself).</summary>
    public static string? Describe(Exception error, ServerOptions? options)
    {
        var dataDir = options is null ? "the data folder" : Path.GetFullPath(options.DataDir);
        return error switch
        {
            StartupException known => known.Message,
            ArgumentException bad => bad.Message,
            _ when Find<Microsoft.AspNetCore.Connections.AddressInUseException>(error) is not null =>
                $"{OneLine(error.Message)} Stop the program that uses it or pass another --urls.",
            CryptographicException cert =>
                $"the certificate {options?.Cert} could not be read ({OneLine(cert.Message)}). Check --cert and --cert-password.",
            InvalidOperationException https when https.Message.Contains("HTTPS", StringComparison.OrdinalIgnoreCase) =>
                "an https:// address of --urls needs a certificate: pass --cert FILE and --cert-password, or listen on http://.",
            UnauthorizedAccessException or IOException =>
                $"the data folder {dataDir} cannot be written ({OneLine(error.Message)}). Give the server a folder it can write with --data-dir.",
            SqliteException sqlite when sqlite.SqliteErrorCode is 14 or 8 or 10 =>
                $"the data folder {dataDir} cannot be written ({OneLine(sqlite.Message)}). Give the server a folder it can write with --data-dir.",
            PostgresException postgres =>
                $"PostgreSQL refused the server ({OneLine(postgres.MessageText)}). Check --connection.",
            NpgsqlException or SocketException =>
                $"PostgreSQL could not be reached ({OneLine(error.Message)}). Start it, or check --connection.",
            _ => null,
        };
    }

    private static T? Find<T>(Exception? error) where T : Exception
    {
        for (; error is not null; error = error.InnerException)
        {
            if (error is T found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>A message cut to its first line, so that nothing from outside spreads over several.</summary>
    public static string OneLine(string message)
    {
        var end = message.IndexOfAny(['\r', '\n']);
        var line = (end < 0 ? message : message[..end]).Trim();
        return line.Length > 300 ? line[..300] + "…" : line;
    }
}
