/*
 * Runs the server as a process of its own with its data on a 4 MB disk, and checks that a full
 * disk makes writes fail openly, loses no score already answered and doesn't flood the log. The
 * test passes RunAsync a function that plays the client. RunAsync starts the process, waits for
 * its address, runs the function, stops the process and returns the output, so the log is judged
 * only after the stop.
 */
using System.Diagnostics;

namespace PowderRun.Server.Tests;

public class FullDiskTests
{
    [TmpfsFact]
    public async Task AFullDiskCostsAFewLogLinesAndLosesNothingAnswered()
    {
        using var disk = SmallDisk.Mount(megabytes: 4);
        var (output, code) = await RunAsync(disk.Path, async client =>
        {
            // Answered with OK before the disk fills, so this score has to be in the ranking at
            // the end.
            Assert.Equal("OK", await client.GetStringAsync(Paths.ScoreSend("11", 2, 100, 3)));
            disk.Fill();
            // each write is a whole new player, so the room left in the write-ahead log is soon used up
            var times = string.Concat(Enumerable.Repeat("100~", 249));
            var trophies = string.Concat(Enumerable.Repeat("3~", 249));
            var refused = 0;
            for (var i = 0; i < 300; i++)
            {
                using var response = await client.GetAsync(Paths.ScoresSync((1000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture), 249, times, trophies));
                refused += response.IsSuccessStatusCode ? 0 : 1;
            }
            // The first writes may still fit into the room that is left, so more than 250 refusals
            // are asked for and not all 300.
            Assert.True(refused > 250, $"only {refused} of 300 writes failed on a full disk");
            disk.Free();
            Assert.Equal("OK", await client.GetStringAsync(Paths.ScoreSend("12", 2, 100, 3)));
            // Holds player 11's score from before the disk filled and player 12's from after it
            // was freed: a 2, then 1~11~100~3~ and 1~12~100~3~.
            Assert.Equal("2~1~11~100~3~1~12~100~3~", await client.GetStringAsync(Paths.Ranked("11", 2, "12")));
        });

        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A line for each failed write would already make 300, so staying under 120 means that
        // repeats are held back.
        Assert.True(lines.Length < 120, $"{lines.Length} lines of log for 300 failed writes:\n{string.Join('\n', lines.Take(40))}");
        Assert.Contains(lines, l => l.Contains("more times", StringComparison.Ordinal));
    }

    // runs the server over the folder until the test is done, then stops it and returns all it wrote
    private static async Task<(string Output, int Code)> RunAsync(string dataDir, Func<HttpClient, Task> test)
    {
        using var process = Process.Start(ServerProcess.StartInfo(
            "--urls", "http://127.0.0.1:0", "--rate-limit", "0", "--open-protocol", "--data-dir", dataDir))!;
        var output = new System.Text.StringBuilder();
        var listening = new TaskCompletionSource<Uri>();
        void Line(string? line)
        {
            // Null marks the end of a stream; an empty line arrives as an empty string.
            if (line is null)
            {
                return;
            }
            // Output and error lines arrive on different threads, and a StringBuilder can't take
            // both at once.
            lock (output)
            {
                output.AppendLine(line);
            }
            const string marker = "Now listening on: ";
            var at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                // TrySetResult, because a second such line must not throw. The address is given
                // exactly one closing slash, so relative paths resolve under it.
                listening.TrySetResult(new Uri(line[(at + marker.Length)..].Trim().TrimEnd('/') + "/"));
            }
        }
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            // A server that dies or hangs at the start ends the test with a timeout after 60
            // seconds.
            var address = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
            using var client = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
            await test(client);
        }
        finally
        {
            // stopped as an operator would (SIGTERM), so the counts still owed are written
            using (var term = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await term.WaitForExitAsync();
            }
            // The server gets 20 seconds to stop by itself and is killed after that, so a stuck
            // one can't hang the test run.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            try
            {
                // This also waits until both redirected streams have ended, so the output returned
                // below is complete.
                await process.WaitForExitAsync(patience.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill();
                await process.WaitForExitAsync();
            }
        }
        lock (output)
        {
            return (output.ToString(), process.ExitCode);
        }
    }
}
