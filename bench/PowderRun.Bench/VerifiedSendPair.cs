/*
 * Measures what it costs the score endpoint to check a run before storing it, compared with taking
 * a bare time. One bot run of slope 50 is searched and written to text once, and that text feeds
 * three measurements: parse and replay in this process, store calls in this process, and HTTP load
 * against a server process. The in-process parts finish before a server is started, so they do not
 * compete with one for the processor. The HTTP part is done twice, with and without the token
 * check, each time on a fresh server and data directory.
 */
using System.Diagnostics;
using System.Globalization;
using PowderRun.Race;

namespace PowderRun.Bench;

/// <summary>
/// `verified-pair [--seconds N] [--server-cores A-B]`: the score send with its run (the server parses and
/// replays it before it stores anything) beside the send of a bare time, in alternating turns on one
/// server, and the replay's own cost per send measured in this process beside the parse alone.
/// </summary>
public static class VerifiedSendPair
{
    private const int Players = 5_000;
    /// <summary>
    /// Scores for this slope count only once the slope below it has been won, so each measurement
    /// first stores slope 49 or, with the token check on, runs of slopes 1 to 49.
    /// </summary>
    private const int Slope = 50;
    private const int Clients = 64;

    public static async Task<int> RunAsync(string[] args)
    {
        // Text that is not a whole number throws here; numbers outside 1 to 60 are pulled in, so 0
        // becomes 1 and 90 becomes 60.
        var seconds = Math.Clamp(int.Parse(BenchArgs.Option(args, "--seconds") ?? "5", CultureInfo.InvariantCulture), 1, 60);
        var turn = TimeSpan.FromSeconds(seconds);
        Console.WriteLine($"verified-pair: {Players:N0} players, slope {Slope} ({SlopeRules.Gates(Slope)} gates), {seconds} s turns, load average {ServerPair.LoadAverage()}");

        // a checker's run of a 35-gate slope, as the game sends it
        var run = new SlopeBot(RaceCourse.Layout(Slope, CourseArt.Standard, 7)).Search(7).Run;
        var text = run.Write();
        ReplayCost(text, run);
        await InProcessAsync(text, run);

        // the default configuration first: one signed-in player, every request carrying its access token
        await PairAsync("token check on, one signed-in player", run, text, turn, BenchArgs.Option(args, "--server-cores"), signIn: true);
        // and beside it the token check off (--open-protocol), the load's sends spread over 5,000 players
        await PairAsync("token check off, 5,000 players", run, text, turn, BenchArgs.Option(args, "--server-cores"), signIn: false);
        Console.WriteLine($"load average at the end {ServerPair.LoadAverage()}");
        return 0;
    }

    private static async Task PairAsync(string name, RunFile run, string text, TimeSpan turn, string? cores, bool signIn)
    {
        var dataDir = Directory.CreateTempSubdirectory("powderrun-verified-pair-");
        // Up to this many threads the pool starts new ones without delay, so its slow growth does
        // not hold back the 64 clients early on. The setting is process-wide and stays in force
        // afterwards.
        ThreadPool.SetMinThreads(256, 256);
        try
        {
            // Port 0 lets the system choose a free port, which is why the client takes its address
            // from the started server.
            string[] serverArgs = ["--urls", "http://127.0.0.1:0", "--data-dir", dataDir.FullName, "--rate-limit", "0"];
            using var server = await ServerLoadProcess.StartAsync("PowderRun.Server.dll", signIn ? serverArgs : [.. serverArgs, "--open-protocol"], cores);
            using var client = new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = 256,
                PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            })
            { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

            // Maps a request's number to the player it is sent for; both runners below share it,
            // so both kinds of send are spread over players in the same way.
            Func<int, string> player;
            if (signIn)
            {
                var signedIn = await BenchPlayer.NewAsync(server.BaseAddress, "verifier");
                client.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", signedIn.AccessToken);
                player = _ => signedIn.Id;
                // with the token check on only a run's trophy opens the next slope: race slopes 1 to 49 first
                await OpenWithRunsAsync(client, signedIn.Id);
            }
            else
            {
                // The ids repeat after Players numbers: n = 4,999 ends in 4999, and n = 5,000 is
                // the first id again.
                player = n => (300000000000000L + n % Players).ToString(CultureInfo.InvariantCulture);
                // every player has slope 50 open, and the run's time once, so both turns store nothing new
                var open = new ServerLoadRunner(client, n => Paths.Send(player(n), Slope - 1, 100, 3));
                await open.ClosedLoopAsync(Clients, TimeSpan.FromSeconds(60), Players);
            }
            var bare = new ServerLoadRunner(client, n => Paths.Send(player(n), Slope, run.TimeCode, run.Trophy));
            // The address is the same as the bare send's; only the run's text as the body differs,
            // so the gap between the two turns is the cost of that body and its check.
            var verified = new ServerLoadRunner([client], n => Paths.Send(player(n), Slope, run.TimeCode, run.Trophy), _ => text);
            var first = await verified.ClosedLoopAsync(Clients, TimeSpan.FromSeconds(60), signIn ? Clients : Players);
            // Stops before any timed turn, because refused sends would otherwise be timed as if
            // they had been checked and stored.
            if (first.Errors > 0)
                throw new InvalidOperationException($"{first.Errors} of the first verified sends were refused");

            Console.WriteLine($"{name}, load average {ServerPair.LoadAverage()}");
            Console.WriteLine($"{"turn",-34} {"rate/s",9} {"errors",7} {"server µs",10}");
            var rates = new List<(double Bare, double Verified)>();
            // Taking the two kinds in turn, twice, spreads slow drift in the machine's load over
            // both, and gives two ratios to compare.
            for (var round = 0; round < 2; round++)
            {
                var b = await TurnAsync(server, "score send, bare time (GET)", bare, turn);
                var v = await TurnAsync(server, "score send with its run (POST)", verified, turn);
                rates.Add((b, v));
            }
            // The ratio is of rates, so below 1 means the verified send is slower: 8,000/s against
            // 10,000/s prints 0.80.
            foreach (var (b, v) in rates)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ratio verified / bare: {v / b:0.00}"));
        }
        finally
        {
            // The server and client are declared inside the try, so they are disposed before this
            // runs and the server no longer uses the directory.
            dataDir.Delete(recursive: true);
        }
    }

    // the checker's runs of slopes 1 to 49, sent lowest first with their runs
    private static async Task OpenWithRunsAsync(HttpClient client, string player)
    {
        var runs = new RunFile[Slope - 1];
        // The upper bound is exclusive, so slopes 1 to 49 fill elements 0 to 48. Each slope writes
        // only its own element, which needs no lock and keeps the order the sends depend on.
        Parallel.For(1, Slope, slope => runs[slope - 1] = new SlopeBot(RaceCourse.Layout(slope, CourseArt.Standard, 7)).Search(7).Run);
        foreach (var run in runs)
        {
            using var body = new StringContent(run.Write(), System.Text.Encoding.UTF8, "text/plain");
            using var answer = await client.PostAsync(Paths.Send(player, run.Slope, run.TimeCode, run.Trophy), body);
            if (!answer.IsSuccessStatusCode)
                throw new InvalidOperationException($"the run of slope {run.Slope} was refused: {await answer.Content.ReadAsStringAsync()}");
        }
    }

    private static async Task<double> TurnAsync(ServerLoadProcess server, string name, ServerLoadRunner runner, TimeSpan turn)
    {
        // An unmeasured second of the same load, so the turn starts with this kind of send already
        // flowing; the processor time is read only after it.
        await runner.ClosedLoopAsync(Clients, TimeSpan.FromSeconds(1));
        var before = server.ProcessorTime;
        var result = await runner.ClosedLoopAsync(Clients, turn);
        // Two seconds of processor time over 40,000 requests gives 50 µs each. The floor of 1
        // keeps a turn without requests from dividing by zero.
        var cpu = (server.ProcessorTime - before).TotalMicroseconds / Math.Max(1, result.Requests);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-34} {result.PerSecond,9:0} {result.Errors,7} {cpu,10:0}"));
        return result.PerSecond;
    }

    // what the check costs a send on one core: reading the file, and reading, laying out and replaying it
    private static void ReplayCost(string text, RunFile run)
    {
        static double MicrosEach(Action work)
        {
            // Unmeasured calls first, so that first-call compilation stays out of the average.
            for (var i = 0; i < 200; i++)
                work();
            var watch = Stopwatch.StartNew();
            var count = 0;
            while (watch.ElapsedMilliseconds < 1500)
            {
                work();
                count++;
            }
            return watch.Elapsed.TotalMicroseconds / count;
        }
        var parse = MicrosEach(() => RunFileReader.Parse(text));
        var check = MicrosEach(() =>
        {
            // A null refusal means the run was accepted. Anything else throws, so the time of a
            // check that gave up early is never reported as the full cost.
            if (RunCheck.Refusal(RunFileReader.Parse(text), run.Slope, run.TimeCode, run.Trophy) is { } why)
                throw new InvalidOperationException(why);
        });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay cost per send, one core: parse {parse:0.0} µs; parse, lay out and replay {check:0.0} µs ({check - parse:0.0} µs for the check; {text.Length} bytes, finish tick {run.Finish})"));
    }

    // the endpoint's work without HTTP: the bare send's store call beside the verified send's check and store call
    private static async Task InProcessAsync(string text, RunFile run)
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-verified-store-");
        try
        {
            await using var store = new Server.Storage.SqliteGameStore(dir.FullName,
                Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance, TimeProvider.System);
            await store.InitializeAsync();
            await store.SendScoreAsync("300000000000001", new Server.Storage.SlopeScore(Slope - 1, 100, 3));
            var score = new Server.Storage.SlopeScore(Slope, run.TimeCode, run.Trophy);
            // Stores the run's score before timing starts, so neither loop below is measured on a
            // first, new score.
            await Server.Protocol.VerifiedSend.VerifyAsync(store, "300000000000001", Slope, run.TimeCode, run.Trophy, text);
            async Task<(double Micros, double Bytes)> Each(Func<Task> work)
            {
                for (var i = 0; i < 200; i++)
                    await work();
                // Counts allocations of the whole process, since awaited work may continue on
                // other threads. It is read after the warm-up calls and before the watch starts.
                var bytes = GC.GetTotalAllocatedBytes(precise: true);
                var watch = Stopwatch.StartNew();
                var count = 0;
                while (watch.ElapsedMilliseconds < 1500)
                {
                    await work();
                    count++;
                }
                // The elapsed time is evaluated first, so the precise second count of bytes does
                // not add to it.
                return (watch.Elapsed.TotalMicroseconds / count, (GC.GetTotalAllocatedBytes(precise: true) - bytes) / (double)count);
            }
            var bare = await Each(() => store.SendScoreAsync("300000000000001", score));
            var verified = await Each(() => Server.Protocol.VerifiedSend.VerifyAsync(store, "300000000000001", Slope, run.TimeCode, run.Trophy, text));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"in process, one send after another: bare {bare.Micros:0.0} µs and {bare.Bytes / 1024:0.0} KB allocated, verified {verified.Micros:0.0} µs and {verified.Bytes / 1024:0.0} KB"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static class Paths
    {
        /// <summary>
        /// Dropping the path's first character leaves a path relative to the client's base address.
        /// Slope 49 at time 100 with trophy 3 ends in "Course=49&amp;Time=100&amp;Trophy=3". The
        /// player is inserted unescaped, so it must already be fit for a query.
        /// </summary>
        public static string Send(string player, int slope, int time, int trophy) =>
            string.Create(CultureInfo.InvariantCulture, $"{Protocol.ProtocolPaths.ScoreSend[1..]}?ID={player}&Course={slope}&Time={time}&Trophy={trophy}");
    }
}
