/*
 * Checks what an operator relies on: the health page, the metrics page, the backup command and the
 * file modes of the data folder. Running servers are asked over HTTP, while the backup command
 * goes through ServerExit, which gives back an exit code and its output. Tests that look at files
 * work in a temporary folder, with the servers' blocks ending before the finally block deletes it.
 * A score written early in the file tests serves as the mark by which a later server proves that
 * it reads the same data.
 */
using System.Net;
using Microsoft.Extensions.Time.Testing;

namespace PowderRun.Server.Tests.Operations;

public sealed class OperatorTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task HealthSaysOkWhileTheDatabaseAnswersAnd503OnceItIsGone(StoreKind store)
    {
        var (args, cleanUp) = await RunningServer.NewStoreAsync(store);
        try
        {
            await using var server = await RunningServer.StartAsync(args, () => Task.CompletedTask, new FakeTimeProvider());
            Assert.Equal((HttpStatusCode.OK, "ok"), await GetAsync(server, "healthz"));

            if (store == StoreKind.Postgres)
            {
                // Cleaning up the store early is what makes the database go away here. The finally
                // block calls it again, so it has to bear a second call.
                await cleanUp();
            }
            else
            {
                // The folder is the argument that follows --data-dir. Moving the database file
                // away from its name stands in for a lost database while the server keeps running.
                var dir = args[Array.IndexOf(args, "--data-dir") + 1];
                File.Move(Path.Combine(dir, "powderrun.db"), Path.Combine(dir, "moved-away.db"));
            }

            var (status, body) = await GetAsync(server, "healthz");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            // The reason has to fit on one line: the pattern allows no line break anywhere in the
            // body.
            Assert.Matches(@"^the database does not answer: [^\r\n]+$", body);
        }
        finally
        {
            await cleanUp();
        }
    }

    [Fact, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task BackupCopiesTheRunningDatabaseIntoANewPrivateFile()
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-backup-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var copy = Path.Combine(dir.FullName, "copy.db");
            await using (var server = await RunningServer.StartAsync(["--data-dir", data], () => Task.CompletedTask, new FakeTimeProvider()))
            {
                await server.OkAsync(Paths.ScoreSend("11", 1, 48, 3));

                // The backup runs while the server is still up, so it has to copy a database that
                // is in use.
                var run = await ServerExit.RunAsync("backup", copy, "--data-dir", data);

                Assert.True(run.Code == 0, run.Error);
                Assert.Contains(copy, run.Out);
            }
            // Read and write for the owner and nothing for anyone else, as the copy holds the same
            // data as the database.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(copy));
            var restored = Path.Combine(dir.FullName, "restored");
            Directory.CreateDirectory(restored);
            // A server looks for powderrun.db in its data folder, so the copy has to take that
            // name before one can start from it.
            File.Copy(copy, Path.Combine(restored, "powderrun.db"));
            await using (var fromCopy = await RunningServer.StartAsync(["--data-dir", restored], () => Task.CompletedTask, new FakeTimeProvider()))
            {
                Assert.Equal("1~1~11~48~3~", await fromCopy.OkAsync(Paths.Ranked("11", 1)));
            }

            // The target is there from the first run. It must not be overwritten: the command ends
            // with code 2 and a single error line.
            var again = await ServerExit.RunAsync("backup", copy, "--data-dir", data);
            Assert.Equal(2, again.Code);
            Assert.Contains("already exists", Assert.Single(again.ErrorLines));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact, System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public async Task TheDataFolderAndTheDatabaseAreTheServersUsersAloneAndWiderModesAreNarrowed()
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-modes-");
        try
        {
            // Neither new nor data exists yet, so the server has to create both levels itself.
            var data = Path.Combine(dir.FullName, "new", "data");
            var database = Path.Combine(data, "powderrun.db");
            await using (var server = await RunningServer.StartAsync(["--data-dir", data], () => Task.CompletedTask, new FakeTimeProvider()))
            {
                // A write comes before the modes are read, so that whatever files the store keeps
                // beside the database while in use are checked too.
                await server.OkAsync(Paths.ScoreSend("11", 1, 48, 3));
                Assert.Equal("700", Mode(data));
                Assert.All(Directory.GetFiles(data), file => Assert.Equal("600", Mode(file)));
            }
            // These bits are 644 in octal. With the three execute bits added, the folder below
            // becomes 755, which is wider than the 700 the server must bring it back to.
            const UnixFileMode everyoneReads = (UnixFileMode)0b110_100_100;
            File.SetUnixFileMode(data, everyoneReads | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
            File.SetUnixFileMode(database, everyoneReads);

            await using (var again = await RunningServer.StartAsync(["--data-dir", data], () => Task.CompletedTask, new FakeTimeProvider()))
            {
                Assert.Equal("1~1~11~48~3~", await again.OkAsync(Paths.Ranked("11", 1)));
                Assert.Equal("700", Mode(data));
                Assert.Equal("600", Mode(database));
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Gives the mode as octal digits: read and write for the owner are 256 + 128 = 384, which is
    /// 600 in base 8.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string Mode(string path) => Convert.ToString((int)File.GetUnixFileMode(path), 8);

    [Theory, SqliteStore, PostgresStore]
    public async Task MetricsCountRequestsSignInsAndWritesForThisMachineOnly(StoreKind store)
    {
        await using var server = await Friends.NetworkServer.StartAsync(store);
        using (await Friends.Player.NewAsync(server, "Ann", "ann"))
        {
        }
        // A sign-in through the form with the right password, so that the counter for signed_in
        // has something to show.
        using (var browser = new FormBrowser(server.BaseAddress))
        {
            await browser.OpenAsync("account/signin");
            await browser.SubmitAsync("/account/signin", new Dictionary<string, string> { ["username"] = "ann", ["password"] = "snowfall-42" });
        }
        await server.OkAsync(Paths.ScoreSend("11", 1, 48, 3));

        var (status, text) = await GetAsync(server, "metrics");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Matches(@"(?m)^powderrun_sign_ins_total\{[^}]*outcome=""signed_in""[^}]*\} [1-9]", text);
        // The labels are optional in this pattern, but the count must start with a digit from 1 to
        // 9; the queue depth in the next check may also be 0.
        Assert.Matches(@"(?m)^powderrun_store_writes_total(\{[^}]*\})? [1-9]", text);
        Assert.Matches(@"(?m)^powderrun_store_write_queue_depth(\{[^}]*\})? \d", text);
        Assert.Matches(@"(?m)^http_server_request_duration_seconds_count\{[^}]*http_route=""/ForGames/PowderRun/ScoreSend.php""", text);

        // from another machine the page is not there
        var outside = System.Net.Dns.GetHostAddresses(System.Net.Dns.GetHostName())
            .FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        // A machine with no IPv4 address besides loopback cannot play the other machine, so the
        // test ends here and passes on the checks above.
        if (outside is null)
        {
            return;
        }
        // A second server is needed because this one must listen on all interfaces. Port 0 lets
        // the system pick a free port, which is read back from BaseAddress.
        await using var open = await Friends.NetworkServer.StartAsync(store, "--urls", "http://0.0.0.0:0");
        var port = open.BaseAddress.Port;
        using var client = new HttpClient { BaseAddress = new Uri($"http://{outside}:{port}/") };
        using var refused = await client.GetAsync("metrics");
        Assert.Equal(HttpStatusCode.NotFound, refused.StatusCode);
    }

    [Fact]
    public async Task BackupOfPostgresPointsToPgDump()
    {
        // For PostgreSQL the command makes no copy of its own; it ends with code 2 and one line
        // that names the tool to use.
        var run = await ServerExit.RunAsync("backup", "copy.dump", "--store", "postgres", "--connection", "Host=127.0.0.1;Database=x");

        Assert.Equal(2, run.Code);
        Assert.Contains("pg_dump", Assert.Single(run.ErrorLines));
    }

    private static async Task<(HttpStatusCode, string)> GetAsync(RunningServer server, string path)
    {
        var answer = await server.GetAsync(path);
        return (answer.Status, answer.Body);
    }
}
