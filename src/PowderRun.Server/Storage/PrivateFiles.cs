namespace PowderRun.Server.Storage;

/// <summary>
/// The data folder and the database files are the server's user's alone (0700 and 0600): they hold
/// every player's records, password hashes and the sign-in keys. Modes wider than that, left by an
/// older server or an operator's copy, are narrowed at start, with a warning naming them.
/// </summary>
public static class PrivateFiles
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes the folder (and its missing parents) for the server's user alone.</summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, FolderMode);
    }

    public static void MakePrivate(string file)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(file))
        {
            File.SetUnixFileMode(file, FileMode);
        }
    }

    /// <summary>Narrows the folder and the database's files to the server's user; answers what was narrowed.</summary>
    public static List<string> Narrow(string database)
    {
        var narrowed = new List<string>();
        if (OperatingSystem.IsWindows())
        {
            return narrowed;
        }
        var folder = Path.GetDirectoryName(database)!;
        if (Directory.Exists(folder) && (File.GetUnixFileMode(folder) & ~FolderMode) != 0)
        {
            File.SetUnixFileMode(folder, File.GetUnixFileMode(folder) & FolderMode);
            narrowed.Add(folder);
        }
        foreach (var file in new[] { database, database + "-wal", database + "-shm" }.Where(File.Exists))
        {
            if ((File.GetUnixFileMode(file) & ~FileMode) != 0)
            {
                File.SetUnixFileMode(file, File.GetUnixFileMode(file) & FileMode);
                narrowed.Add(file);
            }
        }
        return narrowed;
    }
}
