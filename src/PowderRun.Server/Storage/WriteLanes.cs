using Microsoft.Extensions.Logging;

namespace PowderRun.Server.Storage;

/// <summary>
/// Several writers side by side, each with its own connection, so that one batch's commit need not
/// wait for the one before it and the database can make several commits durable at once. A
/// player's writes always take the same lane, so they stay in the order they came.
/// </summary>
internal sealed class WriteLanes : IAsyncDisposable
{
    private readonly WriteQueue[] _lanes;

    public WriteLanes(int count, Func<Task<StoreSession>> open, ILogger log,
        Func<IReadOnlyList<RecordWrite>, List<Statement>>? mergeRecords = null,
        Func<StoreSession, IReadOnlyList<RecordWrite>, Task>? storeRecords = null)
    {
        _lanes = [.. Enumerable.Range(0, Math.Max(1, count)).Select(_ => new WriteQueue(open, log, mergeRecords, storeRecords))];
    }

    /// <summary>The lane that writes for <paramref name="player"/>.</summary>
    public WriteQueue For(string player) =>
        _lanes[(uint)StringComparer.Ordinal.GetHashCode(player) % (uint)_lanes.Length];

    public async ValueTask DisposeAsync()
    {
        foreach (var lane in _lanes)
        {
            await lane.DisposeAsync();
        }
    }
}
