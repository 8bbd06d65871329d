using System.Runtime.InteropServices;
using PowderRun.Desktop.Rendering;
using PowderRun.Desktop.Secrets;
using PowderRun.Engine.Platform;
using PowderRun.Race;

namespace PowderRun.Desktop.Launch;

/// <summary>
/// Keeps the data folder the player's alone: the folder 0700 and the game's files in it 0600, those
/// made from now on (the process's file mask) and those an older version left readable to others.
/// Only the game's own files and folders are touched, since the folder may be one the player named.
/// </summary>
internal static partial class PrivateDataFolder
{
    private const UnixFileMode OthersAndGroup = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    private static readonly string[] OwnFilePrefixes =
        [PlayCommand.SettingsFileName, DebugLog.FileName, "sign-in.", SecretServiceSecret.KeyringMarkFile];

    private static readonly string[] OwnFolders = [ArtCache.FolderName, RunStore.FolderName];

    public static void Keep(string dataDir)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // files and folders made from now on by this process are the player's alone
        _ = SetFileMask(0b000_111_111);
        Tighten(dataDir);
        foreach (var entry in Directory.EnumerateFileSystemEntries(dataDir))
        {
            var name = Path.GetFileName(entry);
            if (Directory.Exists(entry) && OwnFolders.Contains(name))
            {
                Tighten(entry);
                foreach (var inner in Directory.EnumerateFiles(entry, "*", SearchOption.AllDirectories))
                {
                    Tighten(inner);
                }
                foreach (var inner in Directory.EnumerateDirectories(entry, "*", SearchOption.AllDirectories))
                {
                    Tighten(inner);
                }
            }
            else if (File.Exists(entry) && OwnFilePrefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal)))
            {
                Tighten(entry);
            }
        }
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void Tighten(string path)
    {
        try
        {
            var mode = File.GetUnixFileMode(path);
            if ((mode & OthersAndGroup) != 0)
            {
                File.SetUnixFileMode(path, mode & ~OthersAndGroup);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a file of someone else's in the folder stays as it is; the game's own are all the player's
        }
    }

    [LibraryImport("libc", EntryPoint = "umask")]
    private static partial uint SetFileMask(uint mask);
}
