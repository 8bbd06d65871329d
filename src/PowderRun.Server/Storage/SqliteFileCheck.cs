using System.Text;
using Microsoft.Data.Sqlite;
using PowderRun.Server.Startup;

namespace PowderRun.Server.Storage;

/// <summary>
/// Looks at the database file before anything is written to it. A file that exists must be a whole
/// SQLite database holding the server's tables; anything else (empty, truncated, a damaged page, another
/// kind of file, a folder) is refused, since taking it for a new database would lose every record in it.
/// </summary>
public static class SqliteFileCheck
{
    /// <summary>The tables every database of the server holds.</summary>
    public static readonly string[] Tables = ["players", "scores", "gifts", "gift_sends"];

    private static readonly byte[] Header = Encoding.ASCII.GetBytes("SQLite format 3\0");

    /// <summary>True when there is a usable database at <paramref name="path"/>, false when there is none yet.</summary>
    public static bool Exists(string path)
    {
        if (Directory.Exists(path))
        {
            throw Refuse(path, "is a folder, not a database file");
        }
        if (!File.Exists(path))
        {
            return false;
        }
        var length = new FileInfo(path).Length;
        if (length == 0)
        {
            throw Refuse(path, "is empty (0 bytes)");
        }
        var start = new byte[Header.Length];
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < start.Length || !start.AsSpan().SequenceEqual(Header))
            {
                throw Refuse(path, "is not a SQLite database");
            }
        }
        try
        {
            // without a write-ahead log beside it the file is read as it stands, leaving no -shm or -wal
            // behind; with one, SQLite must read the log too and keeps its index in a -shm file
            var immutable = !File.Exists(path + "-wal");
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = immutable ? "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1" : path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            // quick_check reads every page of every table and index: the whole file, once
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check(1)";
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok")
                {
                    throw Refuse(path, $"is damaged ({StartupFailure.OneLine(verdict ?? "no answer to the check")})");
                }
            }
            using var tables = connection.CreateCommand();
            tables.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
            var found = new HashSet<string>(StringComparer.Ordinal);
            using (var reader = tables.ExecuteReader())
            {
                while (reader.Read())
                {
                    found.Add(reader.GetString(0));
                }
            }
            var missing = Tables.Where(t => !found.Contains(t)).ToList();
            if (missing.Count > 0)
            {
                throw Refuse(path, $"is not a PowderRun database (it lacks the table {string.Join(", ", missing)})");
            }
            return true;
        }
        catch (SqliteException error)
        {
            throw Refuse(path, $"is damaged ({StartupFailure.OneLine(error.Message)})");
        }
    }

    /// <summary>
    /// Refuses a database file, its log or its folder that this process may not write: SQLite would
    /// open it for reading and fail on the first write, deep inside a request or a checkpoint.
    /// </summary>
    public static void CheckWritable(string path)
    {
        foreach (var file in new[] { path, path + "-wal", path + "-shm" }.Where(File.Exists))
        {
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            }
            catch (Exception error) when (error is UnauthorizedAccessException or IOException)
            {
                throw new StartupException($"the database file {file} is read-only for this server ({StartupFailure.OneLine(error.Message)}); "
                    + "nothing was changed. Give the server's user write access to it, or pass another --data-dir.", error);
            }
        }
        var folder = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(folder))
        {
            return;
        }
        var probe = Path.Combine(folder, ".write-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception error) when (error is UnauthorizedAccessException or IOException)
        {
            throw new StartupException($"the data folder {folder} is read-only for this server ({StartupFailure.OneLine(error.Message)}); "
                + "SQLite keeps its log beside the database. Give the server's user write access to it, or pass another --data-dir.", error);
        }
    }

    private static StartupException Refuse(string path, string what) =>
        new($"the database {path} {what}; nothing was changed. Restore it from a copy, or move it away to start an empty database.");
}
