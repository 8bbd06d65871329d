using System.Diagnostics.Metrics;

namespace PowderRun.Server.Operations;

/// <summary>
/// The server's own measurements, beside ASP.NET Core's request rates and durations: sign-ins by
/// outcome, writes to the store, and the writes waiting in the store's queues.
/// </summary>
public static class ServerMetrics
{
    public const string MeterName = "PowderRun.Server";

    private static readonly Meter Meter = new(MeterName);

    private static long s_waitingWrites;

    /// <summary>Sign-ins on the sign-in page, tagged <c>outcome</c>: signed_in, wrong_password or held_back.</summary>
    public static readonly Counter<long> SignIns =
        Meter.CreateCounter<long>("powderrun.sign_ins", unit: "{sign-in}", description: "Sign-ins tried on the sign-in page, by outcome");

    /// <summary>Writes handed to the store's queues.</summary>
    public static readonly Counter<long> Writes =
        Meter.CreateCounter<long>("powderrun.store.writes", unit: "{write}", description: "Writes handed to the store");

    private static readonly ObservableGauge<long> WaitingWrites = Meter.CreateObservableGauge(
        "powderrun.store.write_queue.depth", () => Volatile.Read(ref s_waitingWrites), unit: "{write}",
        description: "Writes waiting in the store's queues for their batch");

    public static void SignIn(string outcome) => SignIns.Add(1, new KeyValuePair<string, object?>("outcome", outcome));

    /// <summary>A write joins a queue (counted as a write unless it is taken back with <see cref="Taken"/> at once).</summary>
    public static void Queued()
    {
        Writes.Add(1);
        Interlocked.Increment(ref s_waitingWrites);
    }

    /// <summary>Writes leave a queue for their batch.</summary>
    public static void Taken(int count) => Interlocked.Add(ref s_waitingWrites, -count);
}
