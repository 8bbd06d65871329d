/*
 * Checks that a score the server answered with OK is still there after its process is killed under
 * load. Sixteen writers send scores to a separate server process and note the answered ones in a
 * shared bag; once 400 are noted the process is killed, a second one starts on the same store and
 * each noted score is looked up. A write still under way at the kill is not judged, as its sender
 * never saw an OK.
 */
using System.Collections.Concurrent;
using System.Globalization;

namespace PowderRun.Server.Tests;

public class DurabilityTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task EveryAnsweredWriteSurvivesAKillDuringABurst(StoreKind store)
    {
        var (storeArgs, cleanUp) = await RunningServer.NewStoreAsync(store);
        try
        {
            var answered = new ConcurrentBag<(string Player, int Slope, int Time)>();
            using (var server = await ServerProcess.StartAsync(storeArgs))
            using (var client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) })
            {
                // Bounds the burst: if 400 answers take longer than 30 seconds the loops end, and
                // the count check below reports how many there were.
                using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(30));
                var next = 0;
                // each write is its own player and slope, so every answered one can be looked up
                var writers = Enumerable.Range(0, 16).Select(_ => Task.Run(async () =>
                {
                    while (!stop.IsCancellationRequested)
                    {
                        // The writers share this counter, so the increment must be atomic or two
                        // of them could send the same player.
                        var n = Interlocked.Increment(ref next);
                        var player = (5_000_000 + n).ToString(CultureInfo.InvariantCulture);
                        var slope = 1 + n % 250;
                        var time = 100 + n % 59;
                        try
                        {
                            using var response = await client.GetAsync(Paths.ScoreSend(player, slope, time, 1 + n % 3), stop.Token);
                            if (response.IsSuccessStatusCode && await response.Content.ReadAsStringAsync() == "OK")
                            {
                                answered.Add((player, slope, time));
                            }
                        }
                        catch (Exception)
                        {
                            // the server is gone: this writer is done
                            return;
                        }
                    }
                })).ToList();

                while (answered.Count < 400 && !stop.IsCancellationRequested)
                {
                    await Task.Delay(5);
                }
                // The kill comes before the wait, because the writers loop until a request fails
                // or the time is up.
                server.KillHard();
                await Task.WhenAll(writers);
            }

            Assert.True(answered.Count >= 400, $"only {answered.Count} writes were answered before the kill");
            using (var server = await ServerProcess.StartAsync(storeArgs))
            using (var client = new HttpClient { BaseAddress = server.BaseAddress })
            {
                var missing = 0;
                foreach (var chunk in answered.Chunk(32))
                {
                    // Each player has one score, so it must rank first and alone: n = 1 wrote
                    // player 5000001, slope 2, time 101, and is found as "1~1~5000001~101~".
                    var found = await Task.WhenAll(chunk.Select(async w =>
                        (await client.GetStringAsync(Paths.Ranked(w.Player, w.Slope))).StartsWith($"1~1~{w.Player}~{w.Time}~", StringComparison.Ordinal)));
                    missing += found.Count(f => !f);
                }
                Assert.Equal(0, missing);
            }
        }
        finally
        {
            await cleanUp();
        }
    }
}
