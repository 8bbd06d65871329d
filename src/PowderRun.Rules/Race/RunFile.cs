using System.Globalization;
using System.Text;

namespace PowderRun.Race;

/// <summary>
/// A finished race as plain text, one item a line: the slope, the skier's start, the seed of the mogul
/// pictures, the steering letter of every step, the ticks before which a jump started, the finishing tick,
/// the result, and the course as laid out, so a run can be replayed and checked without the game's art.
/// </summary>
public sealed record RunFile(
    int Slope, int StartX, int Seed, string Steer, int[] Jumps, int Finish, int TimeCode, int Missed, int Trophy,
    RaceRow[] Rows)
{
    public const string Magic = "powderrun-run";
    public const int Version = 1;
    public const string Extension = ".run";

    /// <summary>The run's course, for a simulation.</summary>
    public RaceCourse Course() => new(Slope, Rows);

    /// <summary>The result of this run as the result line gives it.</summary>
    public RunResult Result => new(TimeCode, Missed, Trophy);

    /// <summary>Steering steps from step 0 to a finish at movement tick <paramref name="finish"/>.</summary>
    public static int StepsUpTo(int finish, int tickMicros) => (int)((long)finish * tickMicros / RaceSimulation.SteerMicros) + 1;

    public string Write()
    {
        var text = new StringBuilder(4096);
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"{Magic} {Version}\n");
        text.Append(c, $"slope {Slope}\n");
        text.Append(c, $"start-x {StartX}\n");
        text.Append(c, $"seed {Seed}\n");
        text.Append(c, $"steer {Steer}\n");
        text.Append("jump");
        foreach (int tick in Jumps)
            text.Append(c, $" {tick}");
        text.Append('\n');
        text.Append(c, $"finish {Finish}\n");
        text.Append(c, $"result {TimeCode} {Missed} {Trophy}\n");
        text.Append(c, $"rows {Rows.Length}\n");
        foreach (var row in Rows)
            text.Append(c, $"{row.Code} {row.X} {row.Width} {row.Height}\n");
        return text.ToString();
    }

    /// <summary>Reads a run file; anything it cannot use is refused with the line it is on.</summary>
    public static RunFile Parse(string text) => RunFileReader.Parse(text);

    /// <summary>Reads a run file from disk; a file that is missing, unreadable or malformed throws <see cref="RunFileException"/>.</summary>
    public static RunFile Load(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > RunFileReader.MaxBytes)
                throw new RunFileException(0, $"the file is larger than {RunFileReader.MaxBytes / 1024} KB");
            text = File.ReadAllText(path, new UTF8Encoding(false, throwOnInvalidBytes: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new RunFileException(0, e.Message);
        }
        return Parse(text);
    }
}

/// <summary>A run's result: the time code, the gates missed and the trophy earned (0 for none).</summary>
public readonly record struct RunResult(int TimeCode, int Missed, int Trophy)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{TimeCode} {Missed} {Trophy}");

    /// <summary>True when this result beats <paramref name="other"/>: a better trophy, or the same one faster.</summary>
    public bool Beats(RunResult other) =>
        Trophy != other.Trophy ? Trophy > other.Trophy : TimeCode < other.TimeCode;
}

/// <summary>A run file that cannot be used; <see cref="Line"/> is 1-based (0: the file as a whole).</summary>
public sealed class RunFileException(int line, string reason)
    : Exception(line > 0 ? $"line {line}: {reason}" : reason)
{
    public int Line { get; } = line;
    public string Reason { get; } = reason;
}
