/*
 * Starts the real server as an unprivileged user on a database it may read but not write, and
 * expects one error line, exit code 2 and untouched files. The database is first made by a server
 * inside the test, which must be stopped before owner and modes are changed. The server process is
 * then launched through setpriv, since root is not bound by file modes. The attribute at the end
 * skips the test where that launch is not possible.
 */
using System.Diagnostics;

namespace PowderRun.Server.Tests.Attacks;

/// <summary>An operator's slip: the database or its folder left read-only for the server's user.</summary>
public sealed class ReadOnlyDatabaseTests
{
    /// <summary>
    /// The second value is the wording that the error line must contain, so the operator learns
    /// which of the two to correct.
    /// </summary>
    public static TheoryData<string, string> ReadOnlyParts => new()
    {
        { "file", "database file" },
        { "folder", "data folder" },
    };

    [AsAnotherUserTheory, MemberData(nameof(ReadOnlyParts))]
    public async Task AReadOnlyDatabaseStopsTheStartInOneLineWithExitCode2(string part, string named)
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-readonly-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            await using (var server = await RunningServer.StartAsync(["--data-dir", data], () => Task.CompletedTask,
                new Microsoft.Extensions.Time.Testing.FakeTimeProvider()))
            {
                // Leaves a database with a score in it, so the later start meets existing data and
                // not an empty folder.
                await server.OkAsync(Paths.ScoreSend("11", 1, 48, 3));
            }
            // A new temporary directory is open to its owner alone; without this the other user
            // could not reach the data folder, and the start would fail for another reason.
            Run("chmod", "755", dir.FullName);
            Run("chown", "-R", "nobody", data);
            // With 444 the folder still takes new files but the database cannot be changed. With
            // 555 the database keeps its mode, but SQLite cannot create its journal beside it.
            Run("chmod", part == "file" ? "444" : "555", part == "file" ? Path.Combine(data, "powderrun.db") : data);
            // Joins each path with its file's length, so a file added, removed or resized by the
            // failed start shows up in the comparison at the end.
            var before = Directory.GetFiles(data).Order().Select(f => f + File.ReadAllBytes(f).Length).ToArray();

            var start = ServerProcess.StartInfo("--urls", "http://127.0.0.1:0", "--data-dir", data);
            start.ArgumentList.Insert(0, start.FileName);
            // Each option is put in front of the last, so the command reads setpriv, --reuid,
            // --regid, --clear-groups, then the server's program and its arguments.
            foreach (var arg in new[] { "--clear-groups", "--regid=65534", "--reuid=65534" })
            {
                start.ArgumentList.Insert(0, arg);
            }
            start.FileName = "/usr/bin/setpriv";
            // Root's home is normally closed to other users, so the process is given a folder it
            // can enter.
            start.Environment["HOME"] = dir.FullName;
            start.Environment["DOTNET_CLI_HOME"] = dir.FullName;
            using var process = Process.Start(start)!;
            // Both streams are read while the process runs; a full pipe would otherwise block it
            // and the wait would not end.
            var error = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            // A server that starts after all would run on, so the wait is cancelled after 60
            // seconds and the test fails.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync(timeout.Token);

            Assert.True(process.ExitCode == 2, $"exit {process.ExitCode}: {await error}{await output}");
            var line = Assert.Single((await error).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(named, line);
            Assert.Contains("read-only", line);
            Assert.Equal(before, Directory.GetFiles(data).Order().Select(f => f + File.ReadAllBytes(f).Length).ToArray());
        }
        finally
        {
            Run("chmod", "-R", "u+w", dir.FullName);
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Waits for the program to end, so that each change of owner or mode is done before the next
    /// step relies on it.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        process.WaitForExit();
    }
}

/// <summary>
/// A test that runs the server as the user nobody (root writes whatever a file's mode says, so only
/// another user shows a read-only file); skipped with a note where the tests do not run as root.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class AsAnotherUserTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// xUnit runs the test when this is null and otherwise reports the text as the reason for
    /// skipping.
    /// </summary>
    public override string? Skip
    {
        get => Environment.UserName == "root" && File.Exists("/usr/bin/setpriv")
            ? null
            : "needs root and setpriv (util-linux) to run the server as another user";
        // An assigned value is dropped, so the machine alone decides whether the test is skipped.
        set { }
    }
}
