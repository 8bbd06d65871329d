/*
 * Appends messages of every level to one list in call order; the views by level filter that list
 * when read.
 */
namespace PowderRun.Engine.Platform;

/// <summary>Keeps every line in memory, for tests, details as information (as a verbose log does).</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<LogEntry> _entries = [];

    /// <summary>
    /// A live view, not a snapshot: Clear empties it for earlier holders too.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>
    /// Runs anew at each enumeration, so a kept query also sees warnings logged later.
    /// </summary>
    public IEnumerable<string> Warnings => _entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public IEnumerable<string> Errors => _entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Info(string message) => _entries.Add(new LogEntry(LogLevel.Info, message));

    public void Warning(string message) => _entries.Add(new LogEntry(LogLevel.Warning, message));

    public void Error(string message) => _entries.Add(new LogEntry(LogLevel.Error, message));

    public void Detail(string message) => Info(message);

    public void Clear() => _entries.Clear();
}
