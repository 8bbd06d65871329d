using System.Globalization;
using Npgsql;

namespace PowderRun.Bench;

/// <summary>
/// The game server measured side by side with baselines in one run: `dotnet run -c Release --project
/// bench/PowderRun.Bench -- server-pair [--seconds N] [--server-cores 0-3] [--client-cores 4-11]
/// [--pg CONNECTION] [--only ranked|score]`. The servers are pinned to the same cores and the load comes from other cores;
/// each pair first sends both sides the same warm-up requests, then runs in turns (A, B, A, B, …)
/// and compares the medians:
/// - the game server (SQLite) against a minimal ASP.NET Core endpoint that parses the same query and
///   answers a constant, for Ranked scores with 200 friends and for Score send (once with sends
///   that mostly repeat a player's record, once with every send a new best);
/// - with --pg, PostgreSQL against a new SQLite server, with one server and with two servers sharing the database
///   (pinned to the same cores between them);
/// - the latency of Ranked scores with 1,000 friends, paced.
/// The game servers run in the default configuration, the token check on: a player signs in as the game
/// does, and every request carries the player's access token (the baseline gets the same header); the
/// pairs with the check off (--open-protocol) run beside them, and so do the PostgreSQL pairs.
/// </summary>
public static class ServerPair
{
    private const int Slope = 17;
    private const int Clients = 64;
    private const int Rounds = 3;

    // both sides of a pair first take the same requests, so that their stores start the turns at the
    // same point of the workload: a score send repeats what the warm-up sent, whichever side is faster
    private const int RankedWarmUp = 20_000;
    private const int SendWarmUp = 300_000;

    public static async Task<int> RunAsync(string[] args)
    {
        var seconds = int.Parse(BenchArgs.Option(args, "--seconds") ?? "5", CultureInfo.InvariantCulture);
        var duration = TimeSpan.FromSeconds(Math.Clamp(seconds, 1, 60));
        var serverCores = BenchArgs.Option(args, "--server-cores") ?? "0-3";
        var clientCores = BenchArgs.Option(args, "--client-cores") ?? "4-11";
        var pg = BenchArgs.Option(args, "--pg");
        // --only ranked or --only score runs the pairs of that request alone
        var only = BenchArgs.Option(args, "--only");
        bool Wanted(string request) => only is null || request.StartsWith(only, StringComparison.OrdinalIgnoreCase)
            || (only == "ranked" && request == "Graph me");
        Task Compare(string request, Target a, Target b, Func<int, string> path, int warmUp = SendWarmUp) =>
            Wanted(request) ? CompareAsync(request, a, b, path, warmUp, duration) : Task.CompletedTask;
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        ThreadPool.SetMinThreads(256, 256);
        PinThisProcess(clientCores);

        Console.WriteLine($"PowderRun server pairs: servers on cores {serverCores}, load from cores {clientCores}, "
            + $"{Clients} clients, {Rounds} turns of {duration.TotalSeconds:0} s each, load average {LoadAverage()}");
        Console.WriteLine($"{"request",-34} {"server",-22} {"rate/s",9} {"server µs",10} {"ratio",7} {"cpu ratio",9}");

        var player = "100000000000001";
        var friends = Ids(200_000_000_000_000L, 200);
        var ranked = Paths.Ranked(player, Slope, friends);

        // the default configuration: game requests carry the player's access token and are checked
        var thousand = Ids(400_000_000_000_000L, 1000);
        await using var sqlite = await StartAsync(serverCores, "sqlite", null, seed: client => SeedAsync(client, null, [.. friends, .. thousand]));
        var signedIn = await sqlite.SignInAsync("bench");
        await SeedAsync(sqlite.Clients[0], signedIn.Id, []);
        var rankedSignedIn = Paths.Ranked(signedIn.Id, Slope, friends);
        // and beside it the token check off, as a server started with --open-protocol answers
        await using var open = await StartAsync(serverCores, "sqlite", null, open: true);
        await SeedAsync(open.Clients[0], player, friends);
        var answer = Path.GetTempFileName();
        await File.WriteAllTextAsync(answer, await sqlite.Clients[0].GetStringAsync(rankedSignedIn));
        await using var minimal = await Target.StartAsync("minimal endpoint", "PowderRun.Bench.dll",
            [["minimal-server", "--urls", "http://127.0.0.1:0", "--answer", answer]], serverCores);
        // the baseline reads the same header bytes, and ignores them
        minimal.Authorize(signedIn.AccessToken);

        await Compare("Ranked scores, 200 friends", minimal, sqlite, _ => rankedSignedIn, RankedWarmUp);
        await Compare("Ranked scores, 200 friends", minimal, open, _ => ranked, RankedWarmUp);
        await Compare("Graph me", minimal, sqlite, _ => "graph/me", RankedWarmUp);
        await Compare("Score send", minimal, sqlite, n => Paths.SendFor(n, signedIn.Id));
        await Compare("Score send", minimal, open, n => Paths.SendFor(n));
        await Compare("Score send, every send a new best", minimal, sqlite, n => Paths.NewBestFor(n, signedIn.Id));
        await Compare("Score send, every send a new best", minimal, open, n => Paths.NewBestFor(n));

        if (pg is not null)
        {
            // each PostgreSQL target is measured against a new SQLite server, so that neither side's
            // store holds what earlier pairs sent
            foreach (var servers in new[] { 1, 2 })
            {
                await using var fresh = await StartAsync(serverCores, "sqlite", null, open: true);
                await using var postgres = await StartAsync(serverCores, "postgres", pg, servers, open: true);
                await SeedAsync(fresh.Clients[0], player, friends);
                await SeedAsync(postgres.Clients[0], player, friends);
                await Compare("Ranked scores, 200 friends", fresh, postgres, _ => ranked, RankedWarmUp);
                await Compare("Score send", fresh, postgres, n => Paths.SendFor(n));
                await Compare("Score send, every send a new best", fresh, postgres, n => Paths.NewBestFor(n));
            }
        }

        if (Wanted("Ranked scores"))
        {
            var paced = await new ServerLoadRunner(sqlite.Clients, _ => Paths.Ranked(signedIn.Id, Slope, thousand)).OpenLoopAsync(500, duration);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Ranked scores, 1,000 friends, SQLite, token, paced at 500/s: p50 {paced.Percentile(50):0.00} ms, p99 {paced.Percentile(99):0.00} ms, {paced.Errors} errors"));
        }
        File.Delete(answer);
        return 0;
    }

    // a server over a new store; with a seed, the store is first filled by a server with the token check
    // off, since the seed sends other players' scores
    private static async Task<Target> StartAsync(string cores, string store, string? pg, int servers = 1, bool open = false,
        Func<HttpClient, Task>? seed = null)
    {
        var (args, cleanUp) = await NewStoreAsync(store, pg);
        string[] common = ["--urls", "http://127.0.0.1:0", .. args, "--rate-limit", "0"];
        if (seed is not null)
        {
            await using var seeding = await Target.StartAsync("seeding", "PowderRun.Server.dll", [[.. common, "--open-protocol"]], cores);
            await seed(seeding.Clients[0]);
        }
        var name = (store == "sqlite" ? "SQLite" : servers == 1 ? "PostgreSQL" : $"{servers} servers, PostgreSQL") + (open ? ", open" : ", token");
        string[] serverArgs = open ? [.. common, "--open-protocol"] : common;
        return await Target.StartAsync(name, "PowderRun.Server.dll", [.. Enumerable.Repeat(serverArgs, servers)], cores, cleanUp);
    }

    private static async Task<(string[] Args, Func<Task> CleanUp)> NewStoreAsync(string store, string? pg)
    {
        if (store == "sqlite")
        {
            var dir = Directory.CreateTempSubdirectory("powderrun-pair-");
            return (["--data-dir", dir.FullName], () =>
            {
                dir.Delete(recursive: true);
                return Task.CompletedTask;
            });
        }
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(pg))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }
        var text = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ConnectionString;
        return (["--store", "postgres", "--connection", text], async () =>
        {
            await using var connection = new NpgsqlConnection(pg);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        });
    }

    // turns of A and B, then the medians; the ratio is B's rate over A's, the cpu ratio B's µs per request over A's
    private static async Task CompareAsync(string name, Target a, Target b, Func<int, string> request, int warmUp, TimeSpan duration)
    {
        var runners = new[] { new ServerLoadRunner(a.Clients, request), new ServerLoadRunner(b.Clients, request) };
        var targets = new[] { a, b };
        var rates = new List<double>[] { [], [] };
        var cpu = new List<double>[] { [], [] };
        var errors = 0;
        foreach (var runner in runners)
        {
            await runner.ClosedLoopAsync(Clients, TimeSpan.FromMinutes(1), warmUp);
        }
        for (var round = 0; round < Rounds; round++)
        {
            for (var i = 0; i < 2; i++)
            {
                var before = targets[i].ProcessorTime;
                var result = await runners[i].ClosedLoopAsync(Clients, duration);
                rates[i].Add(result.PerSecond);
                cpu[i].Add((targets[i].ProcessorTime - before).TotalMicroseconds / Math.Max(1, result.Requests));
                errors += result.Errors;
            }
        }
        var (rateA, rateB) = (BenchArgs.Median(rates[0]), BenchArgs.Median(rates[1]));
        var (cpuA, cpuB) = (BenchArgs.Median(cpu[0]), BenchArgs.Median(cpu[1]));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-34} {a.Name,-22} {rateA,9:0} {cpuA,10:0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"",-34} {b.Name,-22} {rateB,9:0} {cpuB,10:0} {rateB / rateA,7:0.00} {cpuB / cpuA,9:0.00}{(errors > 0 ? $"  ({errors} errors)" : "")}"));
    }


    // a time on the slope for each friend and for the player (none when null)
    private static async Task SeedAsync(HttpClient client, string? player, string[] friends)
    {
        var rng = new Random(17);
        foreach (var chunk in (player is null ? friends : friends.Append(player)).Chunk(64))
        {
            foreach (var response in await Task.WhenAll(chunk.Select(id => client.GetAsync(
                Paths.Send(id, Slope, 100 + rng.Next(0, 5) * 100 + rng.Next(0, 60), rng.Next(1, 4))))))
            {
                response.EnsureSuccessStatusCode();
                response.Dispose();
            }
        }
    }

    private static string[] Ids(long first, int count) =>
        [.. Enumerable.Range(1, count).Select(i => (first + i * 7919L).ToString(CultureInfo.InvariantCulture))];


    internal static void PinThisProcess(string cores)
    {
        long mask = 0;
        foreach (var part in cores.Split(','))
        {
            var range = part.Split('-');
            var (from, to) = (int.Parse(range[0], CultureInfo.InvariantCulture), int.Parse(range[^1], CultureInfo.InvariantCulture));
            for (var core = from; core <= to && core < Environment.ProcessorCount; core++)
            {
                mask |= 1L << core;
            }
        }
        if (mask != 0 && (OperatingSystem.IsLinux() || OperatingSystem.IsWindows()))
        {
            System.Diagnostics.Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
        }
    }

    /// <summary>The machine's load average over the last minute, as the kernel reports it.</summary>
    public static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    private static class Paths
    {
        private const string Game = "ForGames/PowderRun/";

        public static string Ranked(string player, int slope, string[] friends) =>
            Game + "FriendsLevelScoresRankedGet.php?ID=" + player + "&Course=" + slope.ToString(CultureInfo.InvariantCulture)
            + "&FriendsList=" + string.Concat(friends.Select(f => "'" + f + "'~"));

        public static string Send(string player, int slope, int time, int trophy) => string.Create(CultureInfo.InvariantCulture,
            $"{Game}ScoreSend.php?ID={player}&Course={slope}&Time={time}&Trophy={trophy}");

        // a different player and slope for each request, as many players send at once; each player
        // sends the same slope again and again, so after the first rounds most sends beat nothing
        // (with a player given, every send is that signed-in player's, on a slope of the 250)
        public static string SendFor(int n, string? player = null) => Send(player ?? (300000000000000L + n % 50000).ToString(CultureInfo.InvariantCulture),
            1 + n % 250, 100 + n % 3 * 100 + n % 59, 1 + n % 3);

        private static long _sends;

        // 50,000 players each sending one slope, every send a second faster than the player's last
        // (counted over the whole run, so no turn repeats an earlier one): every send betters a record
        public static string NewBestFor(int n, string? player = null)
        {
            var k = Interlocked.Increment(ref _sends);
            var seconds = 100_000 - k / 50000;
            return Send(player ?? (600000000000000L + k % 50000).ToString(CultureInfo.InvariantCulture),
                1 + (int)(k % 250), (int)(seconds / 60 * 100 + seconds % 60), 1 + (int)(k % 3));
        }
    }

    /// <summary>One or more server processes under load together, and what removes their data afterwards.</summary>
    private sealed class Target : IAsyncDisposable
    {
        private readonly ServerLoadProcess[] _processes;
        private readonly Func<Task>? _cleanUp;

        private Target(string name, ServerLoadProcess[] processes, Func<Task>? cleanUp)
        {
            Name = name;
            _processes = processes;
            _cleanUp = cleanUp;
            Clients = [.. processes.Select(p => new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = 256,
                PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            })
            { BaseAddress = p.BaseAddress, Timeout = TimeSpan.FromSeconds(30) })];
        }

        public string Name { get; }

        public HttpClient[] Clients { get; }

        public TimeSpan ProcessorTime => _processes.Aggregate(TimeSpan.Zero, (sum, p) => sum + p.ProcessorTime);

        /// <summary>Makes an account on the first server, signs it in, and sends its access token with every request.</summary>
        public async Task<BenchPlayer> SignInAsync(string userName)
        {
            var player = await BenchPlayer.NewAsync(Clients[0].BaseAddress!, userName);
            Authorize(player.AccessToken);
            return player;
        }

        public void Authorize(string accessToken)
        {
            foreach (var client in Clients)
            {
                client.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", accessToken);
            }
        }

        public static async Task<Target> StartAsync(string name, string dll, string[][] argsPerProcess, string cores,
            Func<Task>? cleanUp = null)
        {
            var processes = await Task.WhenAll(argsPerProcess.Select(args => ServerLoadProcess.StartAsync(dll, args, cores)));
            return new Target(name, processes, cleanUp);
        }

        public static Task<Target> StartAsync(string name, string dll, string[][] argsPerProcess, string cores, Action cleanUp) =>
            StartAsync(name, dll, argsPerProcess, cores, () =>
            {
                cleanUp();
                return Task.CompletedTask;
            });

        public async ValueTask DisposeAsync()
        {
            foreach (var client in Clients)
            {
                client.Dispose();
            }
            foreach (var process in _processes)
            {
                process.Dispose();
            }
            if (_cleanUp is not null)
            {
                await _cleanUp();
            }
        }
    }
}
