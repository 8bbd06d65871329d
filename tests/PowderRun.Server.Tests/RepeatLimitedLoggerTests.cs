/*
 * Checks that RepeatLimitedLogger keeps a repeating failure from flooding the log. The first
 * occurrence is written at once, repeats within the window are only counted, and the count is
 * written when the window ends. Lines stands in for the real log and records what gets through,
 * while the fake clock ends the window without waiting.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace PowderRun.Server.Tests;

public class RepeatLimitedLoggerTests
{
    [Fact]
    public void TheSameFailureIsWrittenOnceAMinuteWithItsCount()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.Parse("2026-01-05T10:00:00Z"));
        var lines = new Lines();
        using var log = new RepeatLimitedLogger(lines, clock);
        var full = new IOException("database or disk is full");

        for (var i = 0; i < 1000; i++)
        {
            log.LogError(full, "Request {Path} failed", "/ScoreSend.php");
        }
        log.LogError(new InvalidOperationException("another fault"), "Request {Path} failed", "/GetGifts.php");
        log.LogInformation("not a failure");
        log.LogInformation("not a failure");
        // One line for the thousand equal failures, one for the different exception, and two for
        // the information messages, which are not held back even when equal.
        Assert.Equal(4, lines.Count);

        clock.Advance(RepeatLimitedLogger.Window);
        // Moving the clock is enough to bring the summary, with no further call to the log. It
        // counts 999 because the first of the 1000 was already written; the other exception
        // occurred once and gets no summary.
        Assert.Equal(5, lines.Count);
        Assert.Contains("999 more times", lines.Last);
        Assert.Contains("database or disk is full", lines.Last);

        // a minute without that failure: the next one is written in full again
        log.LogError(full, "Request {Path} failed", "/ScoreSend.php");
        Assert.Equal(6, lines.Count);
        // The exception itself is passed on again, not just a line of text about it.
        Assert.NotNull(lines.LastException);
    }

    private sealed class Lines : ILogger
    {
        private readonly List<(string Text, Exception? Error)> _lines = [];

        public int Count => _lines.Count;

        public string Last => _lines[^1].Text;

        public Exception? LastException => _lines[^1].Error;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Keeps the formatted text and the exception apart, so a test can check either one.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            _lines.Add((formatter(state, exception), exception));
    }
}
