namespace PowderRun.Server.Storage;

/// <summary>
/// A lock on a file beside the SQLite database: every running server holds it shared, and seed-demo alone,
/// because a running server answers from its copy in memory and would not see what seed-demo wrote.
/// The lock goes with the process, so a server that crashed holds nothing.
/// </summary>
public sealed class DatabaseHold : IDisposable
{
    /// <summary>The lock file's name in the data folder.</summary>
    public const string FileName = SqliteGameStore.FileName + ".lock";

    private readonly FileStream _file;

    private DatabaseHold(FileStream file) => _file = file;

    /// <summary>Takes the hold, shared with other servers or alone; null when it is held the other way.</summary>
    public static DatabaseHold? TryTake(string dataDir, bool alone)
    {
        var folder = Path.GetFullPath(dataDir);
        Directory.CreateDirectory(folder);
        try
        {
            // on Unix FileShare.None is an exclusive advisory lock of the file, any other share a shared one
            var options = new FileStreamOptions
            {
                Mode = FileMode.OpenOrCreate,
                Access = FileAccess.ReadWrite,
                Share = alone ? FileShare.None : FileShare.ReadWrite,
            };
            if (!OperatingSystem.IsWindows())
            {
                // like every file of the data folder, the server's user's alone
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            return new DatabaseHold(new FileStream(Path.Combine(folder, FileName), options));
        }
        catch (IOException) when (File.Exists(Path.Combine(folder, FileName)))
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
