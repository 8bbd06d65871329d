using System.Collections.Concurrent;
using System.Diagnostics;

namespace PowderRun.Bench;

/// <summary>
/// Drives one request kind against the server: closed loops for the peak rate, then an open loop at
/// a fixed rate whose latencies count from each request's planned start, so queueing is not hidden.
/// Every run is bounded in time.
/// </summary>
internal sealed class ServerLoadRunner(HttpClient[] clients, Func<int, string> request, Func<int, string>? postBody = null)
{
    public ServerLoadRunner(HttpClient client, Func<int, string> request)
        : this([client], request)
    {
    }

    /// <summary>
    /// Runs <paramref name="clients"/> clients back to back for <paramref name="duration"/>, or until
    /// requests 1 to <paramref name="limit"/> are sent, whichever comes first.
    /// </summary>
    public async Task<ServerLoadResult> ClosedLoopAsync(int clients, TimeSpan duration, int limit = int.MaxValue)
    {
        var next = 0;
        var errors = 0;
        var done = 0;
        var watch = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(_ => Task.Run(async () =>
        {
            while (watch.Elapsed < duration)
            {
                var n = Interlocked.Increment(ref next);
                if (n > limit)
                {
                    break;
                }
                if (await SendAsync(n))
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

    /// <summary>
    /// Sends <paramref name="perSecond"/> requests a second for <paramref name="duration"/> on a
    /// fixed plan, spread over <paramref name="clients"/> clients that each take every so many planned
    /// starts. A request sent late because its client was still waiting counts from its planned start.
    /// </summary>
    public async Task<ServerLoadResult> OpenLoopAsync(double perSecond, TimeSpan duration, int clients = 128)
    {
        var latencies = new ConcurrentBag<double>();
        var errors = 0;
        var total = (int)(perSecond * duration.TotalSeconds);
        var watch = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            for (var n = client; n < total; n += clients)
            {
                var planned = n / perSecond;
                // timers wake late by up to a millisecond, so wake early and send a little ahead
                var ahead = planned - watch.Elapsed.TotalSeconds - 0.001;
                if (ahead > 0)
                {
                    await Task.Delay(TimeSpan.FromSeconds(ahead));
                }
                var start = watch.Elapsed.TotalSeconds;
                var ok = await SendAsync(n);
                var latency = (watch.Elapsed.TotalSeconds - Math.Min(planned, start)) * 1000;
                if (ok)
                {
                    latencies.Add(latency);
                }
                else
                {
                    Interlocked.Increment(ref errors);
                }
            }
        }));
        await Task.WhenAll(workers);
        return new ServerLoadResult(latencies.Count, errors, watch.Elapsed, [.. latencies]);
    }

    private async Task<bool> SendAsync(int n)
    {
        try
        {
            // requests take turns over the servers
            var client = clients[n % clients.Length];
            using var response = postBody is null
                ? await client.GetAsync(request(n), HttpCompletionOption.ResponseContentRead)
                : await client.PostAsync(request(n), new StringContent(postBody(n), System.Text.Encoding.UTF8, "text/plain"));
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
