namespace PowderRun.Engine.Platform;

/// <summary>The persistent key-value settings store (strings only).</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    /// <summary>The value, or null when the key is absent.</summary>
    string? GetString(string key);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Makes every change so far survive the process.</summary>
    void Save();

    /// <summary>
    /// As <see cref="Save"/>, with the writing (which waits for the disk) done off the caller's thread: for a
    /// save in the middle of play. Saves keep their order, and a later <see cref="Save"/> waits for this one.
    /// </summary>
    void SaveInBackground() => Save();

    /// <summary>
    /// Keeps a copy of what is stored now, before anything is saved over it, because some of it cannot be
    /// read; the stored values do not become the backup. Returns where the copy is, or null when nothing
    /// was copied (a store without files, or a copy already made since the last save).
    /// </summary>
    string? KeepCopyAside() => null;

    /// <summary>The values of the last good save, kept beside the stored ones, or null.</summary>
    IReadOnlyDictionary<string, string>? Backup => null;

    /// <summary>Where a store that could not be read at start-up was kept, or null.</summary>
    string? BrokenFileKeptAt => null;

    /// <summary>True when the store could not be read at start-up and holds the backup's values instead.</summary>
    bool RestoredFromBackup => false;

    /// <summary>Why changes cannot be kept (a folder that cannot be written), or null while they can.</summary>
    string? WriteProblem => null;
}
