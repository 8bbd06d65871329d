using System.Collections.Concurrent;
using System.Diagnostics;

namespace PowderRun.Bench;

/// <summary>
/// Drives one request kind against the server: closed loops for the peak rate, then an open loop at
/// a fixed rate whose latencies count from each request's planned start, so queueing is not hidden.
/// Every run is bounded in time.
/// </summary>
internal sealed class ServerLoadRunner(HttpClient client, Func<int, string> request)
{
    /// <summary>Runs <paramref name="clients"/> clients back to back for <paramref name="duration"/>.</summary>
    public async Task<ServerLoadResult> ClosedLoopAsync(int clients, TimeSpan duration)
    {
        var next = 0;
        var errors = 0;
        var done = 0;
        var watch = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            while (watch.Elapsed < duration)
            {
                if (await SendAsync(Interlocked.Increment(ref next)))
                {
                    Interlocked.Increment(ref done);
                }
                else
                {
                    Interlocked.Increment(ref errors);
                }
            }
        }));
        await Task.WhenAll(workers);
        return new ServerLoadResult(done, errors, watch.Elapsed, []);
    }

    /// <summary>Starts requests at <paramref name="perSecond"/> for <paramref name="duration"/> without waiting for answers.</summary>
    public async Task<ServerLoadResult> OpenLoopAsync(double perSecond, TimeSpan duration)
    {
        var latencies = new ConcurrentBag<double>();
        var errors = 0;
        var inFlight = new List<Task>();
        var total = (int)(perSecond * duration.TotalSeconds);
        var watch = Stopwatch.StartNew();
        var pacer = Task.Factory.StartNew(() =>
        {
            for (var i = 0; i < total; i++)
            {
                var planned = i / perSecond;
                while (watch.Elapsed.TotalSeconds < planned)
                {
                    Thread.SpinWait(20);
                }
                // the pacer only hands requests out, so it keeps to the plan however slow sending gets
                var n = i;
                inFlight.Add(Task.Run(() => TimedAsync(n)));
            }
        }, TaskCreationOptions.LongRunning);
        async Task TimedAsync(int n)
        {
            var ok = await SendAsync(n);
            var latency = (watch.Elapsed.TotalSeconds - n / perSecond) * 1000;
            if (ok)
            {
                latencies.Add(latency);
            }
            else
            {
                Interlocked.Increment(ref errors);
            }
        }

        await pacer;
        await Task.WhenAll(inFlight);
        return new ServerLoadResult(latencies.Count, errors, watch.Elapsed, [.. latencies]);
    }

    private async Task<bool> SendAsync(int n)
    {
        try
        {
            using var response = await client.GetAsync(request(n), HttpCompletionOption.ResponseContentRead);
            return response.IsSuccessStatusCode;
        }
        catch (HttpRequestException)
        {
            return false;
        }
        catch (TaskCanceledException)
        {
            return false;
        }
    }
}
