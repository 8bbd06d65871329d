using System.Diagnostics;
using System.Globalization;

namespace PowderRun.Bench;

/// <summary>
/// One server over a store filled by population-fill: `dotnet run -c Release --project bench/PowderRun.Bench
/// -- scale-read (--data-dir DIR | --pg CONNECTION) --players N [--cache-mb M] [--seconds S] [--rate R]
/// [--server-cores 0-3] [--client-cores 4-11] [--server-dll PATH]`. It shows the time from starting the server to its first
/// answer, then paces Ranked scores reads with 200 friends each for players picked at random (so
/// nearly every friend is out of the copy: a cold cache), then the same reads again (warm), then a
/// closed-loop mix of each player's own friend list and durable sends, and the server's resident memory
/// after each step. The same paced reads against the minimal endpoint (a constant answer) give the
/// baseline the latencies are compared with.
/// </summary>
public static class ScaleRead
{
    private const int Friends = 200;

    public static async Task<int> RunAsync(string[] args)
    {
        var players = long.Parse(BenchArgs.Option(args, "--players") ?? throw new ArgumentException("scale-read needs --players N"), CultureInfo.InvariantCulture);
        var seconds = Math.Clamp(int.Parse(BenchArgs.Option(args, "--seconds") ?? "10", CultureInfo.InvariantCulture), 1, 60);
        var rate = Math.Clamp(double.Parse(BenchArgs.Option(args, "--rate") ?? "200", CultureInfo.InvariantCulture), 1, 5000);
        var serverCores = BenchArgs.Option(args, "--server-cores") ?? "0-3";
        var clientCores = BenchArgs.Option(args, "--client-cores") ?? "4-11";
        var cache = BenchArgs.Option(args, "--cache-mb");
        // a published server (dotnet publish -r linux-x64 starts from precompiled code), else the one built beside the bench
        var serverDll = BenchArgs.Option(args, "--server-dll") is { } dll ? Path.GetFullPath(dll) : "PowderRun.Server.dll";
        string[] storeArgs = BenchArgs.Option(args, "--pg") is { } pg
            ? ["--store", "postgres", "--connection", pg]
            : ["--data-dir", BenchArgs.Option(args, "--data-dir") ?? throw new ArgumentException("scale-read needs --data-dir DIR or --pg CONNECTION")];
        var duration = TimeSpan.FromSeconds(seconds);
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        ThreadPool.SetMinThreads(256, 256);
        ServerPair.PinThisProcess(clientCores);
        var population = new Population(players);
        var count = (int)(rate * seconds);
        // a different player each read, with 200 friends drawn from the whole population
        var cold = Enumerable.Range(0, count).Select(n => Pick(players, n)).Select(p => population.RankedPath(p, population.Friends(p, Friends))).ToArray();

        Console.WriteLine($"PowderRun at scale: {players:N0} players, {(storeArgs[0] == "--store" ? "PostgreSQL" : "SQLite")}, "
            + $"cache {cache ?? "default"} MB, server on cores {serverCores}, load from {clientCores}, load average {ServerPair.LoadAverage()}");
        var watch = Stopwatch.StartNew();
        using var server = await ServerLoadProcess.StartAsync(serverDll,
            ["--urls", "http://127.0.0.1:0", "--rate-limit", "0", "--open-protocol", .. storeArgs, .. (cache is null ? Array.Empty<string>() : ["--cache-mb", cache])],
            serverCores);
        var listening = watch.Elapsed;
        using var client = NewClient(server.BaseAddress);
        var first = await client.GetStringAsync(cold[0]);
        var answered = watch.Elapsed;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"start-up: listening after {listening.TotalSeconds:0.00} s, first answer after {answered.TotalSeconds:0.00} s; memory {Memory(server)}"));
        Console.WriteLine($"{"step",-40} {"rate/s",9} {"p50 ms",8} {"p99 ms",8} {"p99.9 ms",9} {"errors",7}  memory");

        // the first reads of other players bring the server's code up to speed, as on a server that has run a while
        await new ServerLoadRunner(client, n => population.RankedPath(Pick(players, count + n), population.Friends(Pick(players, count + n), Friends)))
            .ClosedLoopAsync(8, TimeSpan.FromSeconds(3), limit: 2000);
        var before = server.ProcessorTime;
        var coldRun = await new ServerLoadRunner(client, n => cold[n]).OpenLoopAsync(rate, duration);
        Report($"Ranked, {Friends} friends, cold", rate, coldRun, server, server.ProcessorTime - before);
        // the last reads' players are the ones the copy holds now
        var recent = cold[^Math.Min(cold.Length, (int)rate)..];
        before = server.ProcessorTime;
        var warmRun = await new ServerLoadRunner(client, n => recent[n % recent.Length]).OpenLoopAsync(rate, duration);
        Report($"Ranked, {Friends} friends, warm", rate, warmRun, server, server.ProcessorTime - before);

        var mix = new ServerLoadRunner(client, n => MixedPath(population, n));
        var (serverBefore, mixWatch) = (server.ProcessorTime, Stopwatch.StartNew());
        var mixRun = await mix.ClosedLoopAsync(64, duration);
        var cpu = (server.ProcessorTime - serverBefore).TotalMicroseconds / Math.Max(1, mixRun.Requests);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"mix: own friends, 1 send in 11, 64 clients",-40} {mixRun.PerSecond,9:0} {"",8} {"",8} {"",9} {mixRun.Errors,7}  {Memory(server)}; {cpu:0} server µs a request"));

        var answer = Path.GetTempFileName();
        try
        {
            await File.WriteAllTextAsync(answer, first);
            using var minimal = await ServerLoadProcess.StartAsync("PowderRun.Bench.dll",
                ["minimal-server", "--urls", "http://127.0.0.1:0", "--answer", answer], serverCores);
            using var minimalClient = NewClient(minimal.BaseAddress);
            var baselineRunner = new ServerLoadRunner(minimalClient, n => cold[n % cold.Length]);
            await baselineRunner.ClosedLoopAsync(8, TimeSpan.FromSeconds(3), limit: 2000);
            before = minimal.ProcessorTime;
            var baseline = await baselineRunner.OpenLoopAsync(rate, duration);
            Report("minimal endpoint, same reads", rate, baseline, minimal, minimal.ProcessorTime - before);
        }
        finally
        {
            File.Delete(answer);
        }
        Console.WriteLine($"load average at the end {ServerPair.LoadAverage()}");
        return 0;
    }

    /// <summary>Ten reads of a random player's own friend list to one durable send of another's.</summary>
    internal static string MixedPath(Population population, int n)
    {
        var player = Pick(population.Players, n);
        return n % 11 == 10 ? Population.SendPath(player, n) : population.RankedPath(player, population.Friends(player));
    }

    /// <summary>The player of request <paramref name="n"/>, spread over the whole population.</summary>
    internal static long Pick(long players, long n) => (long)((ulong)(n + 1) * 0x9E3779B97F4A7C15UL % (ulong)players);

    internal static HttpClient NewClient(Uri address) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = 256, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = address,
            Timeout = TimeSpan.FromSeconds(30),
        };

    // with the processor time the server spent on each answered request, which the machine's load does not lengthen
    private static void Report(string step, double rate, ServerLoadResult result, ServerLoadProcess server, TimeSpan cpu) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{step,-40} {rate,9:0} {result.Percentile(50),8:0.00} {result.Percentile(99),8:0.00} {result.Percentile(99.9),9:0.00} {result.Errors,7}  {Memory(server)}; {cpu.TotalMicroseconds / Math.Max(1, result.Requests):0} server µs a request"));

    private static string Memory(ServerLoadProcess server)
    {
        var (now, peak) = server.ResidentMegabytes();
        return string.Create(CultureInfo.InvariantCulture, $"RSS {now:0} MB (peak {peak:0} MB)");
    }
}
