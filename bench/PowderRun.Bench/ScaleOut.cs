using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace PowderRun.Bench;

/// <summary>
/// Capacity added by servers sharing one PostgreSQL: `dotnet run -c Release --project bench/PowderRun.Bench --
/// scale-out --pg CONNECTION --players N [--servers 1,2,4] [--server-cores "2-3;4-5;6-7;8-9"]
/// [--client-cores 10-14] [--pg-pid PID] [--seconds S]`. For each count of servers, each pinned to its own
/// cores, a closed loop (64 clients a server) sends the mix of scale-read (each player's own friend list,
/// one durable send in 11) to the servers in turn over a population filled by population-fill. While it
/// runs, PostgreSQL's active sessions are sampled every 100 ms for what they wait on; with --pg-pid (the
/// postmaster of a PostgreSQL of its own) its processor time is counted as well.
/// </summary>
public static class ScaleOut
{
    public static async Task<int> RunAsync(string[] args)
    {
        var pg = BenchArgs.Option(args, "--pg") ?? throw new ArgumentException("scale-out needs --pg CONNECTION");
        var players = long.Parse(BenchArgs.Option(args, "--players") ?? throw new ArgumentException("scale-out needs --players N"), CultureInfo.InvariantCulture);
        var counts = (BenchArgs.Option(args, "--servers") ?? "1,2,4").Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
        var cores = (BenchArgs.Option(args, "--server-cores") ?? "2-3;4-5;6-7;8-9").Split(';');
        var clientCores = BenchArgs.Option(args, "--client-cores") ?? "10-14";
        var pgPid = BenchArgs.Option(args, "--pg-pid") is { } pid ? int.Parse(pid, CultureInfo.InvariantCulture) : (int?)null;
        var duration = TimeSpan.FromSeconds(Math.Clamp(int.Parse(BenchArgs.Option(args, "--seconds") ?? "10", CultureInfo.InvariantCulture), 1, 60));
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        ThreadPool.SetMinThreads(512, 512);
        ServerPair.PinThisProcess(clientCores);
        var population = new Population(players);

        Console.WriteLine($"PowderRun scale-out: {players:N0} players on PostgreSQL, servers on cores {string.Join(" ", cores)}, "
            + $"load from {clientCores}, {duration.TotalSeconds:0} s a run, load average {ServerPair.LoadAverage()}");
        Console.WriteLine($"{"servers",7} {"req/s",9} {"ratio",6} {"errors",7} {"server µs",10} {"pg cpu",7}  what active PostgreSQL sessions were doing (share of samples)");
        double? one = null;
        var offset = 0;
        foreach (var count in counts)
        {
            var servers = new List<ServerLoadProcess>();
            try
            {
                for (var i = 0; i < count; i++)
                {
                    servers.Add(await ServerLoadProcess.StartAsync("PowderRun.Server.dll",
                        ["--urls", "http://127.0.0.1:0", "--rate-limit", "0", "--open-protocol", "--store", "postgres", "--connection", pg],
                        cores[i % cores.Length]));
                }
                var clients = servers.Select(s => ScaleRead.NewClient(s.BaseAddress)).ToArray();
                // each run asks for players the runs before did not
                var start = offset;
                var runner = new ServerLoadRunner(clients, n => ScaleRead.MixedPath(population, start + n));
                await runner.ClosedLoopAsync(32 * count, TimeSpan.FromSeconds(2));
                var serverBefore = servers.Sum(s => s.ProcessorTime.TotalMicroseconds);
                var pgBefore = PostgresProcessorSeconds(pgPid);
                using var stop = new CancellationTokenSource();
                var sampling = SampleWaitsAsync(pg, stop.Token);
                var watch = Stopwatch.StartNew();
                var result = await runner.ClosedLoopAsync(64 * count, duration);
                var elapsed = watch.Elapsed.TotalSeconds;
                await stop.CancelAsync();
                var waits = await sampling;
                var serverCpu = (servers.Sum(s => s.ProcessorTime.TotalMicroseconds) - serverBefore) / Math.Max(1, result.Requests);
                var pgCpu = pgPid is null ? "" : string.Create(CultureInfo.InvariantCulture, $"{(PostgresProcessorSeconds(pgPid) - pgBefore) / elapsed:0.0}");
                one ??= result.PerSecond;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{count,7} {result.PerSecond,9:0} {result.PerSecond / one.Value,6:0.00} {result.Errors,7} {serverCpu,10:0} {pgCpu,7}  {waits}"));
                offset += 10_000_000;
                foreach (var client in clients)
                {
                    client.Dispose();
                }
            }
            finally
            {
                foreach (var server in servers)
                {
                    server.Dispose();
                }
            }
        }
        Console.WriteLine($"load average at the end {ServerPair.LoadAverage()}; pg cpu is in cores (processor seconds a second)");
        return 0;
    }

    // what the active sessions of the database are doing, by wait event ("CPU" when they wait on nothing)
    private static async Task<string> SampleWaitsAsync(string pg, CancellationToken stop)
    {
        var counts = new Dictionary<string, int>();
        var samples = 0;
        await using var connection = new NpgsqlConnection(pg);
        await connection.OpenAsync(CancellationToken.None);
        await using var query = new NpgsqlCommand(
            "SELECT coalesce(wait_event_type || ':' || wait_event, 'CPU') FROM pg_stat_activity "
            + "WHERE datname = current_database() AND state = 'active' AND pid <> pg_backend_pid() AND backend_type = 'client backend'", connection);
        while (!stop.IsCancellationRequested)
        {
            samples++;
            await using (var reader = await query.ExecuteReaderAsync(CancellationToken.None))
            {
                while (await reader.ReadAsync(CancellationToken.None))
                {
                    var what = reader.GetString(0);
                    counts[what] = counts.GetValueOrDefault(what) + 1;
                }
            }
            await Task.Delay(100, CancellationToken.None);
        }
        var total = Math.Max(1, samples);
        return string.Join(", ", counts.OrderByDescending(c => c.Value).Take(6)
            .Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Key} {c.Value / (double)total:0.0}")))
            + string.Create(CultureInfo.InvariantCulture, $" (sessions a sample, {samples} samples)");
    }

    // processor seconds used so far by a postmaster and its children
    private static double PostgresProcessorSeconds(int? postmaster)
    {
        if (postmaster is not { } root)
        {
            return 0;
        }
        var ticks = 0L;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // the fields after the command's closing parenthesis: state, ppid, ..., utime (14th), stime (15th)
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                var (pid, parent) = (int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture), int.Parse(fields[1], CultureInfo.InvariantCulture));
                if (pid == root || parent == root)
                {
                    ticks += long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
                }
            }
            catch (Exception error) when (error is IOException or FormatException or UnauthorizedAccessException)
            {
                // a process that ended meanwhile, or not a process
            }
        }
        return ticks / 100.0;
    }
}
