using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace PowderRun.Bench;

/// <summary>
/// The token endpoint under renewals: `PowderRun.Bench token-renewal [--seconds N] [--server-cores 0-3]
/// [--players N]`. A SQLite server pinned to the given cores; as many signed-in players as clients,
/// each renewing its own tokens back to back with the refresh token the last renewal gave (as the game
/// does), for the given time. Prints the renewals a second, the server's processor time per renewal,
/// and the latencies.
/// </summary>
public static class TokenRenewal
{
    public static async Task<int> RunAsync(string[] args)
    {
        var seconds = int.Parse(BenchArgs.Option(args, "--seconds") ?? "10", CultureInfo.InvariantCulture);
        var duration = TimeSpan.FromSeconds(Math.Clamp(seconds, 1, 60));
        var cores = BenchArgs.Option(args, "--server-cores") ?? "0-3";
        var count = int.Parse(BenchArgs.Option(args, "--players") ?? "32", CultureInfo.InvariantCulture);
        var dir = Directory.CreateTempSubdirectory("powderrun-renewal-");
        try
        {
            using var server = await ServerLoadProcess.StartAsync("PowderRun.Server.dll",
                ["--urls", "http://127.0.0.1:0", "--data-dir", dir.FullName, "--rate-limit", "0"], cores);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = server.BaseAddress };
            var players = new List<BenchPlayer>();
            // one at a time: accounts made at the same moment compete for the next id
            foreach (var chunk in Enumerable.Range(0, count).Chunk(1))
            {
                players.AddRange(await Task.WhenAll(chunk.Select(i => BenchPlayer.NewAsync(server.BaseAddress, $"renewer{i}"))));
            }
            Console.WriteLine($"Token renewals: SQLite server on cores {cores}, {count} players renewing back to back, "
                + $"{duration.TotalSeconds:0} s, load average {ServerPair.LoadAverage()}");
            // a warm-up long enough for the server's code to be compiled in full, then the measured run, each renewal with the refresh token the last one gave
            var refresh = players.Select(p => p.RefreshToken).ToArray();
            await RunAsync(http, refresh, TimeSpan.FromSeconds(15));
            var before = server.ProcessorTime;
            var (done, errors, latencies, elapsed) = await RunAsync(http, refresh, duration);
            var cpu = (server.ProcessorTime - before).TotalMicroseconds / Math.Max(1, done);
            latencies.Sort();
            double Percentile(double p) => latencies.Count == 0 ? 0 : latencies[(int)Math.Min(latencies.Count - 1, p / 100 * latencies.Count)];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"renewals/s {done / elapsed.TotalSeconds:0}, server µs per renewal {cpu:0}, p50 {Percentile(50):0.0} ms, p99 {Percentile(99):0.0} ms, {errors} errors"));
            Console.WriteLine($"load average at the end {ServerPair.LoadAverage()}");
            return errors == 0 ? 0 : 1;
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static async Task<(int Done, int Errors, List<double> Latencies, TimeSpan Elapsed)> RunAsync(HttpClient http,
        string[] refresh, TimeSpan duration)
    {
        var watch = Stopwatch.StartNew();
        var done = 0;
        var errors = 0;
        var latencies = new List<double>[refresh.Length];
        await Task.WhenAll(refresh.Select((_, i) => Task.Run(async () =>
        {
            latencies[i] = [];
            while (watch.Elapsed < duration)
            {
                var start = watch.Elapsed;
                using var response = await http.PostAsync("connect/token", new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["grant_type"] = "refresh_token", ["refresh_token"] = refresh[i], ["client_id"] = BenchPlayer.ClientId,
                }));
                if (!response.IsSuccessStatusCode)
                {
                    Interlocked.Increment(ref errors);
                    continue;
                }
                using var body = JsonDocument.Parse(await response.Content.ReadAsStreamAsync());
                refresh[i] = body.RootElement.GetProperty("refresh_token").GetString()!;
                latencies[i].Add((watch.Elapsed - start).TotalMilliseconds);
                Interlocked.Increment(ref done);
            }
        })));
        return (done, errors, [.. latencies.SelectMany(l => l)], watch.Elapsed);
    }
}
