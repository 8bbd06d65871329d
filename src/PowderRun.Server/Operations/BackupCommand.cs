/*
 * Copies the live SQLite database into a new file and reports the result as an exit code: 0 for a
 * finished copy, 2 for a refusal or a handled failure. RunAsync first checks the store and both
 * paths, then fills a partial file, checks it and renames it to the target, so the target name
 * appears only for a checked copy.
 */
using Microsoft.Data.Sqlite;
using PowderRun.Server.Startup;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Operations;

/// <summary>
/// The backup command: a whole copy of the SQLite database made with SQLite's online backup, while the
/// server runs, into a new file readable by its owner only. PostgreSQL is copied with its own pg_dump.
/// </summary>
public static class BackupCommand
{
    public const string Command = "backup";

    public static async Task<int> RunAsync(string file, ServerOptions options, TextWriter output, TextWriter error)
    {
        if (options.Store == "postgres")
        {
            error.WriteLine("powderrun-server: backup copies the SQLite database; for PostgreSQL run "
                + "pg_dump --format=custom --file=FILE \"DATABASE\" (see docs/server-operation.md)");
            return 2;
        }
        var source = Path.Combine(Path.GetFullPath(options.DataDir), SqliteGameStore.FileName);
        var target = Path.GetFullPath(file);
        if (!File.Exists(source))
        {
            error.WriteLine($"powderrun-server: there is no database at {source}; check --data-dir");
            return 2;
        }
        if (File.Exists(target) || Directory.Exists(target))
        {
            error.WriteLine($"powderrun-server: {target} already exists; name a new file, so that no copy is overwritten");
            return 2;
        }
        // Next to the target, so the last step is a rename within one directory; the GUID keeps
        // two runs from sharing a partial file.
        var partial = target + ".partial-" + Guid.NewGuid().ToString("N");
        try
        {
            SqliteFileCheck.Exists(source);
            // the copy is made under another name and renamed into place once whole, readable by its owner only
            using (File.Create(partial, 1, FileOptions.None))
            {
            }
            // The mode is set while the file is still empty, before any data is in it. Windows has
            // no Unix modes and the call would throw there.
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(partial, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            await using (var from = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
            await using (var to = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
            {
                await from.OpenAsync();
                await to.OpenAsync();
                from.BackupDatabase(to);
                await using var check = to.CreateCommand();
                check.CommandText = "PRAGMA quick_check(1)";
                // The check gives the single text "ok" or a description of a problem; the
                // exception thrown here is caught below and ends in code 2.
                if (await check.ExecuteScalarAsync() is not "ok")
                {
                    throw new IOException("the copy did not pass SQLite's check");
                }
            }
            // Both connections are closed by now, and without pooling they keep no handle on the
            // file. With overwrite off, a target that appeared since the first check makes this
            // fail instead of being replaced.
            File.Move(partial, target, overwrite: false);
            output.WriteLine($"backed up {source} to {target} ({new FileInfo(target).Length} bytes)");
            return 0;
        }
        catch (Exception failure) when (failure is SqliteException or IOException or UnauthorizedAccessException or StartupException)
        {
            error.WriteLine($"powderrun-server: the backup failed ({StartupFailure.OneLine(failure.Message)}); nothing was written to {target}");
            return 2;
        }
        finally
        {
            // After a successful rename nothing is left under this name and the delete does
            // nothing; otherwise it removes the unfinished copy.
            File.Delete(partial);
        }
    }
}
