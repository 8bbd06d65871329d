using System.Text;
using Microsoft.Data.Sqlite;
using PowderRun.Server.Startup;

namespace PowderRun.Server.Storage;

/// <summary>
/// Looks at the database file before anything is written to it. A file that exists must be a whole
/// SQLite database holding the server's tables; anything else (empty, truncated, a damaged page, another
/// kind of file, a folder) is refused, since taking it for a new database would lose every record in it.
/// Every page is checked only in a file small enough to read in a moment, so that the start takes no
/// longer with a larger store; a larger file is checked for its size, its schema and its tables' first
/// pages, and a page damaged deeper in is reported by SQLite when a read reaches it.
/// </summary>
public static class SqliteFileCheck
{
    /// <summary>The tables every database of the server holds.</summary>
    public static readonly string[] Tables = ["players", "scores", "gifts", "gift_sends"];

    /// <summary>The largest file whose every page is checked at start-up (about a quarter of a second's reading).</summary>
    public const long FullCheckBytes = 64L << 20;

    private static readonly byte[] Header = Encoding.ASCII.GetBytes("SQLite format 3\0");

    // the file header's size: the page size is at bytes 16 and 17, the pages in the file at 28 to 31
    private const int HeaderBytes = 100;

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
        var start = new byte[HeaderBytes];
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            if (file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false) < start.Length || !start.AsSpan(0, Header.Length).SequenceEqual(Header))
            {
                throw Refuse(path, "is not a SQLite database");
            }
        }
        var full = length <= FullCheckBytes;
        // with a log beside it the file may still wait for pages the log holds
        if (!full && !File.Exists(path + "-wal") && length < PagesOf(start) * PageSizeOf(start))
        {
            throw Refuse(path, $"is truncated ({length} bytes of the {PagesOf(start) * PageSizeOf(start)} its header counts)");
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
            if (full)
            {
                using var check = connection.CreateCommand();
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
            if (!full)
            {
                // each table's first row: the pages from its root down to its first leaf
                foreach (var table in Tables)
                {
                    using var first = connection.CreateCommand();
                    first.CommandText = $"SELECT * FROM \"{table}\" LIMIT 1";
                    using var reader = first.ExecuteReader();
                    reader.Read();
                }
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

    private static long PagesOf(byte[] header) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(28, 4));

    // 1 stands for 65,536
    private static long PageSizeOf(byte[] header) =>
        System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(16, 2)) is var size and not 1 ? size : 65536;

    private static StartupException Refuse(string path, string what) =>
        new($"the database {path} {what}; nothing was changed. Restore it from a copy, or move it away to start an empty database.");
}
