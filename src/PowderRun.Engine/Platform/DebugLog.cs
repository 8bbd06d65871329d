using System.Globalization;

namespace PowderRun.Engine.Platform;

/// <summary>
/// Writes every line to the console and appends it to "log.txt" in the data folder. A log file that cannot
/// be written is reported once on the console and then left alone; logging never throws. Details, which
/// may name players, are written only when <see cref="Verbose"/> is set.
/// </summary>
public sealed class DebugLog : ILog, IDisposable
{
    public const string FileName = "log.txt";
    private const long MaxBytesBeforeRollover = 2 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly TimeProvider _clock;
    private readonly TextWriter _console;
    private StreamWriter? _file;

    public DebugLog(string dataFolder, TimeProvider? clock = null, TextWriter? console = null)
    {
        _clock = clock ?? TimeProvider.System;
        _console = console ?? Console.Error;
        if (string.IsNullOrEmpty(dataFolder))
            return;
        try
        {
            Directory.CreateDirectory(dataFolder);
            FilePath = Path.Combine(dataFolder, FileName);
            // A long log is rolled over to "log.old.txt" at start-up so it never grows without bound.
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length > MaxBytesBeforeRollover)
                File.Move(FilePath, Path.Combine(dataFolder, "log.old.txt"), overwrite: true);
            _file = new StreamWriter(new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _console.WriteLine($"log: cannot write the log file in '{dataFolder}': {e.Message}");
            _file = null;
        }
    }

    /// <summary>The log file, or null when there is none.</summary>
    public string? FilePath { get; }

    public void Info(string message) => Write("info", message);

    public void Warning(string message) => Write("warning", message);

    public void Error(string message) => Write("error", message);

    /// <summary>Writes the lines that may name players (friends' names and ids, the network's raw answers) too.</summary>
    public bool Verbose { get; init; }

    public void Detail(string message)
    {
        if (Verbose)
            Write("detail", message);
    }

    private void Write(string level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"{_clock.GetLocalNow():yyyy-MM-dd HH:mm:ss.fff} {level}: {LogText.OneLine(message)}");
        lock (_gate)
        {
            try
            {
                _console.WriteLine(line);
            }
            catch (IOException)
            {
            }
            try
            {
                _file?.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                _file = null;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
