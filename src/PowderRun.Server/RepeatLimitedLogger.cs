using PowderRun.Server.Startup;

namespace PowderRun.Server;

/// <summary>
/// A logger that writes a failure (a warning or error with an exception) in full the first time, then only
/// counts the same failure (same level, exception type and message) for a minute and writes the count
/// once the minute is over. A full disk thus costs a few lines a minute, not a stack trace per request.
/// </summary>
public sealed class RepeatLimitedLogger : ILogger, IDisposable
{
    /// <summary>How long the same failure is counted instead of written.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly ILogger _inner;
    private readonly TimeProvider _clock;
    private readonly Dictionary<string, Repeats> _repeats = new(StringComparer.Ordinal);
    private readonly ITimer _timer;

    public RepeatLimitedLogger(ILogger inner, TimeProvider clock)
    {
        _inner = inner;
        _clock = clock;
        _timer = clock.CreateTimer(_ => WriteCounts(all: false), null, Window, Window);
    }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => _inner.BeginScope(state);

    public bool IsEnabled(LogLevel logLevel) => _inner.IsEnabled(logLevel);

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (exception is null || logLevel < LogLevel.Warning)
        {
            _inner.Log(logLevel, eventId, state, exception, formatter);
            return;
        }
        var failure = $"{exception.GetType().Name}: {StartupFailure.OneLine(exception.Message)}";
        var key = $"{logLevel} {failure}";
        var now = _clock.GetUtcNow();
        lock (_repeats)
        {
            if (_repeats.TryGetValue(key, out var seen) && now - seen.Since < Window)
            {
                seen.Count++;
                return;
            }
            if (seen is { Count: > 0 })
            {
                WriteCount(seen);
            }
            _repeats[key] = new Repeats(logLevel, failure, now);
        }
        _inner.Log(logLevel, eventId, state, exception, formatter);
    }

    private void WriteCounts(bool all)
    {
        var now = _clock.GetUtcNow();
        lock (_repeats)
        {
            foreach (var (key, seen) in _repeats.Where(r => all || now - r.Value.Since >= Window).ToList())
            {
                if (seen.Count > 0)
                {
                    WriteCount(seen);
                }
                _repeats.Remove(key);
            }
        }
    }

    private void WriteCount(Repeats seen) =>
        _inner.Log(seen.Level, "The same failure happened {Count} more times in the minute from {Since:HH:mm:ss} UTC: {Failure}",
            seen.Count, seen.Since.UtcDateTime, seen.Failure);

    public void Dispose()
    {
        _timer.Dispose();
        WriteCounts(all: true);
    }

    private sealed class Repeats(LogLevel level, string failure, DateTimeOffset since)
    {
        public LogLevel Level { get; } = level;
        public string Failure { get; } = failure;
        public DateTimeOffset Since { get; } = since;
        public int Count { get; set; }
    }
}
