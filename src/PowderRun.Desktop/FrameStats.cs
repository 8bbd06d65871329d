using System.Globalization;
using System.Text;

namespace PowderRun.Desktop;

/// <summary>
/// Per-frame measurements kept in preallocated rings, so recording a frame allocates nothing; the
/// report at exit sorts copies.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames at the start that warm caches and the JIT; they are left out of the percentiles.</summary>
    public const int WarmUpFrames = 60;

    private readonly double[] _cpuMs;
    private readonly long[] _allocated;
    /// <summary>A frame's CPU budget at 60 frames a second.</summary>
    public const double BudgetMs = 1000.0 / 60;

    private long _frames;
    private int _gen0AtWarmUp = -1;
    // from the second frame on, warm-up included: start-up is where hitches hide
    private long _overBudget;
    private double _worstMs;
    private long _worstFrame;
    private long _worstAllocated;
    // the first frames over the budget, to tell where they fell (the splash, a screen's build, a race's start)
    private readonly (long Frame, double Ms)[] _firstOver = new (long, double)[32];

    public FrameStats(int capacity = 1 << 16)
    {
        _cpuMs = new double[capacity];
        _allocated = new long[capacity];
    }

    /// <summary>Milliseconds from process launch to the first presented frame, once there was one.</summary>
    public double? FirstFrameMs { get; set; }

    private readonly List<(string Phase, double Ms)> _startup = [];

    /// <summary>Notes that a phase of start-up ended <paramref name="msSinceLaunch"/> after launch; from any thread.</summary>
    public void Mark(string phase, double msSinceLaunch)
    {
        lock (_startup)
            _startup.Add((phase, msSinceLaunch));
    }

    /// <summary>Milliseconds from launch to the first frame that showed the game with no art left out.</summary>
    public double? ArtCompleteMs { get; set; }

    /// <summary>Milliseconds from launch to the first frame that showed the game fully faded in.</summary>
    public double? FadedInMs { get; set; }

    public long Frames => _frames;

    private long _sprites;

    /// <summary>Records one frame's CPU time (update and draw submission), managed bytes allocated and sprites drawn.</summary>
    public void Record(double cpuMs, long allocatedBytes, int sprites = 0)
    {
        _frames++;
        if (_frames > WarmUpFrames)
            _sprites += sprites;
        if (_frames > 1 && cpuMs > _worstMs)
            (_worstMs, _worstFrame, _worstAllocated) = (cpuMs, _frames, allocatedBytes);
        if (_frames > 1 && cpuMs > BudgetMs && _overBudget++ < _firstOver.Length)
            _firstOver[_overBudget - 1] = (_frames, cpuMs);
        if (_frames == WarmUpFrames)
            _gen0AtWarmUp = GC.CollectionCount(0);
        if (_frames <= WarmUpFrames)
            return;
        int slot = (int)((_frames - WarmUpFrames - 1) % _cpuMs.Length);
        _cpuMs[slot] = cpuMs;
        _allocated[slot] = allocatedBytes;
    }

    /// <summary>The value below which <paramref name="percent"/> of the sorted values lie (nearest rank).</summary>
    public static double Percentile(ReadOnlySpan<double> sorted, double percent)
    {
        if (sorted.IsEmpty)
            return 0;
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        int kept = (int)Math.Min(Math.Max(0, _frames - WarmUpFrames), _cpuMs.Length);
        text.Append(inv, $"stats: frames {_frames}, measured {kept} after {WarmUpFrames} warm-up frames\n");
        if (kept > 0)
        {
            var cpu = _cpuMs.AsSpan(0, kept).ToArray();
            Array.Sort(cpu);
            text.Append(inv, $"stats: frame cpu ms p50 {Percentile(cpu, 50):0.000} p99 {Percentile(cpu, 99):0.000} p99.9 {Percentile(cpu, 99.9):0.000} max {cpu[^1]:0.000}\n");
            long total = 0, max = 0;
            foreach (long bytes in _allocated.AsSpan(0, kept))
            {
                total += bytes;
                max = Math.Max(max, bytes);
            }
            text.Append(inv, $"stats: managed bytes per frame mean {(double)total / kept:0.0} max {max} total {total}\n");
            int gen0 = _gen0AtWarmUp < 0 ? 0 : GC.CollectionCount(0) - _gen0AtWarmUp;
            text.Append(inv, $"stats: sprites drawn per frame mean {(double)_sprites / Math.Max(1, _frames - WarmUpFrames):0.0}\n");
            text.Append(inv, $"stats: gen0 collections {gen0} after warm-up, {GC.CollectionCount(0)} in all\n");
        }
        if (_frames > 1)
        {
            text.Append(inv, $"stats: from the second frame on, warm-up included: {_overBudget} over {BudgetMs:0.0} ms cpu; the longest frame {_worstFrame}, {_worstMs:0.000} ms, {_worstAllocated} bytes\n");
            if (_overBudget > 0)
                text.Append("stats: the first frames over: ")
                    .AppendJoin(", ", _firstOver.Take((int)Math.Min(_overBudget, _firstOver.Length)).Select(f => string.Create(inv, $"{f.Frame} ({f.Ms:0.0} ms)")))
                    .Append('\n');
        }
        text.Append(FirstFrameMs is { } ms
            ? string.Create(inv, $"stats: first frame {ms:0} ms after launch\n")
            : "stats: no frame was presented\n");
        lock (_startup)
        {
            if (_startup.Count > 0)
                text.Append("stats: start-up ms after launch: ")
                    .AppendJoin(", ", _startup.OrderBy(p => p.Ms).Select(p => string.Create(inv, $"{p.Phase} {p.Ms:0}")))
                    .Append('\n');
        }
        if (ArtCompleteMs is { } art)
            text.Append(inv, $"stats: first frame with all its art {art:0} ms after launch\n");
        if (FadedInMs is { } faded)
            text.Append(inv, $"stats: the game faded in whole {faded:0} ms after launch\n");
        return text.ToString();
    }
}
