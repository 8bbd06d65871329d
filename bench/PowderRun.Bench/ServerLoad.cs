/*
 * Runs the server as a child process and prints a table of its throughput and latency. RunAsync
 * starts the server, builds one shared HttpClient, seeds the scores that the ranked request reads,
 * then passes each request kind to MeasureAsync. There a ServerLoadRunner first finds the peak
 * with closed loops, and the pacing of the later open loops is derived from that peak. Nothing is
 * returned from a measurement: the console rows are the result.
 */
using System.Diagnostics;
using System.Globalization;

namespace PowderRun.Bench;

/// <summary>
/// The game server's load benchmark: `dotnet run -c Release --project bench/PowderRun.Bench --
/// server-load [--seconds N]`. It starts the server on loopback over a fresh SQLite store with the
/// rate limit off, measures the peak requests per second of Ranked scores with 200 friends and of
/// Score send, then the p50/p99 latency at 70% of each peak and at the target rate (20,000 reads and
/// 2,000 writes a second).
/// </summary>
public static class ServerLoad
{
    private const int Friends = 200;
    /// <summary>
    /// Shared by the seeding and the ranked request, which must name the same slope for the friends
    /// to have scores.
    /// </summary>
    private const int Slope = 17;
    private static readonly int[] ClientCounts = [16, 32, 64, 128];

    public static async Task<int> RunAsync(string[] args)
    {
        // The option counts only as the first argument. A value outside 1 to 60 is clamped below,
        // so 90 runs for 60 seconds, and text that is not a number throws.
        var seconds = args.Length >= 2 && args[0] == "--seconds" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var duration = TimeSpan.FromSeconds(Math.Clamp(seconds, 1, 60));
        var dataDir = Directory.CreateTempSubdirectory("powderrun-load-");
        // the load generator's own pauses would count as server latency
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        ThreadPool.SetMinThreads(256, 256);
        try
        {
            // Port 0 lets the system pick a free port, which StartAsync reads back from the
            // output. Being declared inside the try, the server is stopped before the finally
            // block deletes its data directory.
            using var server = await ServerLoadProcess.StartAsync(
                ["--urls", "http://127.0.0.1:0", "--data-dir", dataDir.FullName, "--rate-limit", "0", "--open-protocol"]);
            // The 256 connections exceed the 128 clients of the largest run and the 201
            // simultaneous seed requests, so requests do not queue for a connection here.
            using var client = new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = 256,
                PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            })
            { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

            var player = "100000000000001";
            // Distinct ids spaced 7919 apart, from 200000000007919 to 200000001583800.
            var friends = Enumerable.Range(1, Friends).Select(i => (200000000000000L + i * 7919L).ToString(CultureInfo.InvariantCulture)).ToArray();
            await SeedAsync(client, player, friends);
            var ranked = "ForGames/PowderRun/FriendsLevelScoresRankedGet.php?ID=" + player + "&Course=" + Slope
                + "&FriendsList=" + string.Concat(friends.Select(f => "'" + f + "'~"));

            Console.WriteLine($"PowderRun server load, SQLite, {Environment.ProcessorCount} cores, {duration.TotalSeconds:0} s per run, loopback");
            Console.WriteLine($"{"request",-26} {"clients",7} {"peak/s",9} {"rate/s",9} {"p50 ms",8} {"p99 ms",8} {"errors",7} {"server µs",10} {"client µs",10}");
            await MeasureAsync(server, "Ranked scores, 200 friends", new ServerLoadRunner(client, _ => ranked), duration, 20_000);
            // Request 1 is player 300000000000001, slope 2, time 201, trophy 2. Players repeat
            // after 50,000 requests, and since 250 divides 50,000 each player keeps to one slope.
            // Times run from 100 to 358 with the last two digits below 60.
            await MeasureAsync(server, "Score send", new ServerLoadRunner(client, n =>
                "ForGames/PowderRun/ScoreSend.php?ID=" + (300000000000000L + n % 50000).ToString(CultureInfo.InvariantCulture)
                + "&Course=" + (1 + n % 250).ToString(CultureInfo.InvariantCulture)
                + "&Time=" + (100 + n % 3 * 100 + n % 59).ToString(CultureInfo.InvariantCulture)
                + "&Trophy=" + (1 + n % 3).ToString(CultureInfo.InvariantCulture)), duration, 2_000);
            return 0;
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    // the target rate is paced as well, to show the latency there
    private static async Task MeasureAsync(ServerLoadProcess server, string name, ServerLoadRunner runner, TimeSpan duration,
        double targetRate)
    {
        // One second of warm-up whose result is dropped, so start-up costs stay out of the peak.
        await runner.ClosedLoopAsync(32, TimeSpan.FromSeconds(1));
        ServerLoadResult? best = null;
        var bestClients = 0;
        var serverCpu = 0.0;
        var clientCpu = 0.0;
        foreach (var clients in ClientCounts)
        {
            // Both processor times are cumulative, so they are read before each run and subtracted
            // after it.
            var (serverBefore, clientBefore) = (server.ProcessorTime, Process.GetCurrentProcess().TotalProcessorTime);
            var result = await runner.ClosedLoopAsync(clients, duration);
            // PerSecond counts successful requests alone, so quick failures cannot win. On a tie
            // the smaller client count stays.
            if (best is null || result.PerSecond > best.PerSecond)
            {
                (best, bestClients) = (result, clients);
                // processor time per answered request: what the rate would be on a machine of its own
                serverCpu = (server.ProcessorTime - serverBefore).TotalMicroseconds / Math.Max(1, result.Requests);
                clientCpu = (Process.GetCurrentProcess().TotalProcessorTime - clientBefore).TotalMicroseconds / Math.Max(1, result.Requests);
            }
        }
        // A peak of 10,000 a second is paced at 7,000, below saturation, so the latency is not
        // mainly queueing.
        var rate = best!.PerSecond * 0.7;
        var paced = await runner.OpenLoopAsync(rate, duration);
        // The error column adds the best closed run and the paced run; errors at the other client
        // counts are not shown.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-26} {bestClients,7} {best.PerSecond,9:0} {rate,9:0} {paced.Percentile(50),8:0.00} {paced.Percentile(99),8:0.00} {best.Errors + paced.Errors,7} {serverCpu,10:0} {clientCpu,10:0}"));
        // The second row appears only when the target lies below the paced rate: with a target of
        // 20,000, a peak of 30,000 (paced at 21,000) prints it and a peak of 25,000 (17,500) does
        // not.
        if (targetRate < rate)
        {
            var atTarget = await runner.OpenLoopAsync(targetRate, duration);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{"  at the target rate",-26} {"",7} {"",9} {targetRate,9:0} {atTarget.Percentile(50),8:0.00} {atTarget.Percentile(99),8:0.00} {atTarget.Errors,7}"));
        }
    }

    private static async Task SeedAsync(HttpClient client, string player, string[] friends)
    {
        // The fixed seed gives the same scores on every run.
        var rng = new Random(17);
        // The query is lazy: WhenAll enumerates it once, which sends all the requests together
        // while rng is still used by one caller at a time.
        var writes = friends.Append(player).Select(id => client.GetAsync(
            "ForGames/PowderRun/ScoreSend.php?ID=" + id + "&Course=" + Slope + "&Time="
            + (100 + rng.Next(0, 5) * 100 + rng.Next(0, 60)).ToString(CultureInfo.InvariantCulture) + "&Trophy=" + rng.Next(1, 4)));
        foreach (var response in await Task.WhenAll(writes))
        {
            // A failed seed request stops the benchmark before anything is measured on incomplete
            // data.
            response.EnsureSuccessStatusCode();
            response.Dispose();
        }
    }
}
