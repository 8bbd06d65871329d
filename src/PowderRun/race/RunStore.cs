using System.Globalization;
using System.Text;
using PowderRun.Engine.Platform;

namespace PowderRun.Race;

/// <summary>
/// The kept runs in the data folder's <c>runs</c> folder: each slope's best run (fastest at the best trophy)
/// and its last run. Files are written atomically; a file that cannot be read is set aside, never fatal.
/// </summary>
public sealed class RunStore(string dataFolder, ILog log, TimeProvider? clock = null)
{
    public const string FolderName = "runs";

    private readonly TimeProvider _clock = clock ?? TimeProvider.System;

    public string Folder { get; } = Path.Combine(dataFolder, FolderName);

    public string BestPath(int slope) => Path.Combine(Folder, Name(slope, "best"));

    public string LastPath(int slope) => Path.Combine(Folder, Name(slope, "last"));

    private static string Name(int slope, string kind) =>
        string.Create(CultureInfo.InvariantCulture, $"slope-{slope:000}-{kind}{RunFile.Extension}");

    /// <summary>The slope's best run, or null when there is none or it could not be read (then it is set aside).</summary>
    public RunFile? LoadBest(int slope) => LoadOrSetAside(BestPath(slope), slope);

    public RunFile? LoadLast(int slope) => LoadOrSetAside(LastPath(slope), slope);

    /// <summary>Keeps a finished run as the slope's last run, and as its best when it beats the kept best.</summary>
    /// <returns>True when it became the best run.</returns>
    public bool Keep(RunFile run)
    {
        string text = run.Write();
        WriteAtomically(LastPath(run.Slope), text);
        var best = LoadBest(run.Slope);
        if (best is not null && !run.Result.Beats(best.Result))
            return false;
        return WriteAtomically(BestPath(run.Slope), text);
    }

    private RunFile? LoadOrSetAside(string path, int slope)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            var run = RunFile.Load(path);
            if (run.Slope != slope)
                throw new RunFileException(2, $"the run is of slope {run.Slope}, kept as slope {slope}'s");
            return run;
        }
        catch (RunFileException e)
        {
            SetAside(path, e.Message);
            return null;
        }
    }

    private void SetAside(string path, string reason)
    {
        string target = AtomicFile.AsideName(path, ".broken-", _clock);
        try
        {
            File.Move(path, target);
            log.Warning($"runs: '{path}' could not be read ({reason}); it was kept as '{target}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"runs: '{path}' could not be read ({reason}) nor moved aside ({e.Message}).");
        }
    }

    private bool WriteAtomically(string path, string text)
    {
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(text));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"runs: could not write '{path}': {e.Message}");
            return false;
        }
    }
}
