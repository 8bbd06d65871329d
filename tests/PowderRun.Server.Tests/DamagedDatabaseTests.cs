/*
 * Checks what the server does at start with a SQLite file that is damaged, healthy, missing or
 * very large. The tests fill a database through a real server, shut it down, alter the file or
 * leave it alone, and start again on the same folder. A refused start must exit with code 2 and
 * one error line, and a hash of every file in the folder, taken before and after, must show that
 * nothing was touched.
 */
using System.Globalization;
using System.Security.Cryptography;

namespace PowderRun.Server.Tests;

public class DamagedDatabaseTests
{
    private const string FileName = "powderrun.db";

    // each damage is done to a database that holds a few thousand records
    public static IEnumerable<object[]> Damages =>
        new (string Name, Action<string> Damage)[]
        {
            ("empty", path => File.WriteAllBytes(path, [])),
            ("truncated", path =>
            {
                using var file = new FileStream(path, FileMode.Open);
                file.SetLength(file.Length / 2);
            }),
            ("random page", path =>
            {
                using var file = new FileStream(path, FileMode.Open);
                // Overwrites 4096 bytes from offset 12288, leaving the file's header and length
                // intact, so neither gives the damage away. The fixed seed makes the same noise on
                // every run.
                file.Position = 3 * 4096;
                file.Write(new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 4096));
            }),
            ("not a database", path => File.WriteAllText(path, "players,scores\n11,48\n")),
            ("a directory", path =>
            {
                // The file has to go first, as a folder cannot be created under the name of an
                // existing file.
                File.Delete(path);
                Directory.CreateDirectory(path);
            }),
        }.Select(d => new object[] { d.Name, d.Damage });

    [Theory, MemberData(nameof(Damages))]
    public async Task ADamagedDatabaseIsRefusedInOneLineAndLeftAsItWas(string name, Action<string> damage)
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-damaged-");
        try
        {
            await FillAsync(dir.FullName);
            var path = Path.Combine(dir.FullName, FileName);
            damage(path);
            // Taken after the damage, so any difference later is the server's doing. It covers the
            // whole folder, so a side file left behind or a new database put in place of the bad
            // one would also show.
            var before = Snapshot(dir.FullName);

            // Port 0 lets the system pick a free port, so a server that wrongly starts does not
            // clash with another.
            var run = await ServerExit.RunAsync("--urls", "http://127.0.0.1:0", "--data-dir", dir.FullName);

            Assert.True(run.Code == 2, $"{name}: exit code {run.Code}, {run.Error}");
            var line = Assert.Single(run.ErrorLines);
            Assert.Contains(path, line);
            Assert.Contains("Restore it from a copy", line);
            Assert.Equal(before, Snapshot(dir.FullName));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task AHealthyDatabaseIsKeptAcrossARestartAndAMissingOneIsCreated()
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-healthy-");
        try
        {
            // Neither folder exists yet, so the fill succeeds only if the server creates the whole
            // path.
            var nested = Path.Combine(dir.FullName, "new", "folder");
            await FillAsync(nested);
            await using var server = await RunningServer.StartAsync(["--data-dir", nested], () => Task.CompletedTask,
                new Microsoft.Extensions.Time.Testing.FakeTimeProvider());
            // The count of 1 at the front is player 1000's own record from the fill, so the second
            // start kept the data.
            Assert.StartsWith("1~", await server.OkAsync(Paths.Ranked("1000", 1)));
            Assert.Empty(Directory.GetFiles(nested, "*.new-*"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    // a file too large to read whole at every start: its size and its tables' first pages are checked
    [Fact]
    public async Task ALargeDatabaseIsCheckedForItsSizeAtStart()
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-large-");
        try
        {
            await FillAsync(dir.FullName);
            var path = Path.Combine(dir.FullName, FileName);
            await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False"))
            {
                await connection.OpenAsync();
                await using var grow = connection.CreateCommand();
                // The blob alone is larger than the limit for a full check, whatever else the file
                // holds. The checkpoint then moves the write-ahead log into the main file, so that
                // its length on disk is the real one and the side files can be deleted without
                // losing data.
                grow.CommandText = $"CREATE TABLE filler (b BLOB); INSERT INTO filler VALUES (zeroblob({Storage.SqliteFileCheck.FullCheckBytes + 4096})); PRAGMA wal_checkpoint(TRUNCATE)";
                await grow.ExecuteNonQueryAsync();
            }
            File.Delete(path + "-wal");
            File.Delete(path + "-shm");
            // Guards the test itself: a smaller file would be checked in full, and the size check
            // would go untested.
            Assert.True(new FileInfo(path).Length > Storage.SqliteFileCheck.FullCheckBytes);

            // The large file must start while it is whole, so the refusal below can only come from
            // the cut.
            await using (var server = await RunningServer.StartAsync(["--data-dir", dir.FullName], () => Task.CompletedTask,
                new Microsoft.Extensions.Time.Testing.FakeTimeProvider()))
            {
                Assert.StartsWith("1~", await server.OkAsync(Paths.Ranked("1000", 1)));
            }
            File.Delete(path + "-wal");
            File.Delete(path + "-shm");
            using (var file = new FileStream(path, FileMode.Open))
            {
                // Cuts 32768 bytes off the end, which leaves the start of the file as it was and
                // only the length wrong.
                file.SetLength(file.Length - 8 * 4096);
            }
            var before = Snapshot(dir.FullName);

            var run = await ServerExit.RunAsync("--urls", "http://127.0.0.1:0", "--data-dir", dir.FullName);

            Assert.True(run.Code == 2, $"exit code {run.Code}, {run.Error}");
            Assert.Contains("is truncated", Assert.Single(run.ErrorLines));
            Assert.Equal(before, Snapshot(dir.FullName));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Writes 12 players with 249 records each, 2988 in all. The server is disposed on return, so
    /// callers can then alter its file.
    /// </summary>
    private static async Task FillAsync(string dataDir)
    {
        await using var server = await RunningServer.StartAsync(["--data-dir", dataDir], () => Task.CompletedTask,
            new Microsoft.Extensions.Time.Testing.FakeTimeProvider());
        // Slope 1 gives 501 and slope 50 gives 500; the seconds never pass 49, so each code is a
        // valid time.
        var times = string.Concat(Enumerable.Range(1, 249).Select(s => "5" + (s % 50).ToString("00", CultureInfo.InvariantCulture) + "~"));
        var trophies = string.Concat(Enumerable.Repeat("3~", 249));
        for (var player = 1000; player < 1012; player++)
        {
            await server.OkAsync(Paths.ScoresSync(player.ToString(CultureInfo.InvariantCulture), 249, times, trophies));
        }
    }

    // every file of the folder with a hash of its bytes (a folder shows as one)
    private static string Snapshot(string dir) =>
        string.Join(" | ", Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(p => Path.GetRelativePath(dir, p) + "=" + (Directory.Exists(p) ? "dir" : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))))));
}
