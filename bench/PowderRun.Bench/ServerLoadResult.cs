/*
 * Holds a run's counts and latencies, deriving rate and percentiles on demand.
 */
namespace PowderRun.Bench;

/// <summary>What one timed run measured.</summary>
internal sealed record ServerLoadResult(int Requests, int Errors, TimeSpan Elapsed, double[] LatenciesMs)
{
    public double PerSecond => Requests / Elapsed.TotalSeconds;

    public double Percentile(double p)
    {
        if (LatenciesMs.Length == 0)
        {
            return double.NaN;
        }
        var sorted = LatenciesMs.Order().ToArray();
        // Nearest rank: for five latencies, p50 gives ceil(2.5) - 1 = 2, the third smallest.
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
