using System.Text;
using System.Text.Json;

namespace PowderRun.Engine.Platform;

/// <summary>
/// The settings store as one JSON object of strings in a file. Saving writes a temporary file in the same
/// folder, flushes it to disk, renames it over the old one and flushes the folder, so a crash or a power
/// cut leaves the old or the new file, never half of one. The file saved before is kept as the backup
/// ("settings.json.bak"). A file that cannot be read is moved aside ("settings.json.broken-&lt;time&gt;"), a
/// warning is logged and the store starts from the backup, or empty without one; so is a folder in the file's
/// place. Temporary files left by a
/// crash are removed at start.
/// </summary>
public sealed class FileSettingsStore : SettingsStoreBase, ISettingsStore
{
    private readonly ILog _log;
    private readonly TimeProvider _clock;
    private bool _unreadFileInPlace;
    // the file on disk is not a good save, so it must not become the backup
    private bool _fileIsNotGood;
    private bool _copyKept;
    private IReadOnlyDictionary<string, string>? _backup;
    private bool _backupRead;

    public FileSettingsStore(string path, ILog log, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? TimeProvider.System;
        RemoveStrayTemporaryFiles();
        Load();
        WriteProblem = CheckFolderWritable();
    }

    /// <summary>Why the last save, or the check of the folder at start-up, could not write; null once a save worked.</summary>
    public string? WriteProblem { get; private set; }

    public string Path { get; }

    /// <summary>The backup: the file as it was before the last save.</summary>
    public string BackupPath => Path + ".bak";

    /// <summary>Where an unreadable file was moved at start-up, or null.</summary>
    public string? BrokenFileKeptAt { get; private set; }

    /// <summary>True when the file could not be read at start-up and the values came from the backup.</summary>
    public bool RestoredFromBackup { get; private set; }

    /// <summary>The values of the backup, or null when there is none that can be read.</summary>
    public IReadOnlyDictionary<string, string>? Backup
    {
        get
        {
            if (!_backupRead)
            {
                WaitForWriting();
                _backupRead = true;
                _backup = TryRead(BackupPath, out var values) ? values : null;
            }
            return _backup;
        }
    }

    /// <summary>
    /// Copies the file as it stands to "settings.json.damaged-&lt;time&gt;" before anything is saved over it, and
    /// keeps it from becoming the backup. Returns the copy's path, or null when there is no file or a copy
    /// was already made since the last save.
    /// </summary>
    public string? KeepCopyAside()
    {
        WaitForWriting();
        if (_copyKept || !File.Exists(Path))
            return null;
        string target = FreeName(".damaged-");
        try
        {
            File.Copy(Path, target);
            _copyKept = true;
            _fileIsNotGood = true;
            _log.Warning($"settings: '{Path}' holds values that cannot be read; a copy was kept as '{target}'.");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // without a copy the file must at least not be lost as the backup
            _fileIsNotGood = true;
            _log.Error($"settings: '{Path}' holds values that cannot be read and could not be copied aside ({e.Message}).");
            return null;
        }
    }

    // the write handed to the background, if one is still under way
    private Task _writing = Task.CompletedTask;

    /// <summary>Waits for a write handed to the background to end.</summary>
    private void WaitForWriting() => _writing.GetAwaiter().GetResult();

    /// <summary>
    /// Writes the file atomically on a background thread, the values as they are now; a later save (or
    /// reading the files) waits for it. A failure is logged as an error; the values stay in memory.
    /// </summary>
    public override void SaveInBackground()
    {
        // a file that could not be read, or that must not become the backup, is dealt with by a plain save
        if (_unreadFileInPlace || _fileIsNotGood)
        {
            Save();
            return;
        }
        var bytes = Serialize();
        var previous = _writing;
        _writing = Task.Run(() =>
        {
            previous.GetAwaiter().GetResult();
            Write(bytes, keepBackup: true);
        });
        AfterWrite(keepBackup: true);
    }

    /// <summary>Writes the file atomically. A failure is logged as an error; the values stay in memory.</summary>
    public override void Save()
    {
        WaitForWriting();
        // A file that could be neither read nor moved aside is never overwritten: it may be the only copy.
        if (_unreadFileInPlace)
        {
            KeepAside("it could not be read at start-up");
            if (_unreadFileInPlace)
            {
                _log.Error($"settings: not saving over '{Path}', which could not be read or moved aside.");
                return;
            }
        }
        bool keepBackup = !_fileIsNotGood;
        if (Write(Serialize(), keepBackup))
            AfterWrite(keepBackup);
    }

    // the file written, or a failure logged; from whichever thread writes
    private bool Write(byte[] bytes, bool keepBackup)
    {
        try
        {
            AtomicFile.Write(Path, bytes, keepBackup ? BackupPath : null);
            FlushFolder(System.IO.Path.GetDirectoryName(Path)!);
            WriteProblem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"settings: could not save '{Path}': {e.Message}");
            WriteProblem = WhyNotWritten(e);
            return false;
        }
    }

    // the file now holds good values: it may become the backup, and a damaged one may be copied aside again
    private void AfterWrite(bool keepBackup)
    {
        if (keepBackup)
            _backupRead = false;
        _fileIsNotGood = false;
        _copyKept = false;
    }

    private byte[] Serialize()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var pair in Entries.OrderBy(p => p.Key, StringComparer.Ordinal))
                writer.WriteString(pair.Key, pair.Value);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            // a folder where the file belongs holds no values: it is a damaged file, moved aside like one
            if (Directory.Exists(Path))
            {
                KeepAside("it is a folder, not a file");
                _fileIsNotGood = true;
                RestoreBackup();
                return;
            }
            if (!File.Exists(Path))
                return;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"settings: could not read '{Path}' ({e.Message}); starting from defaults.");
            _unreadFileInPlace = true;
            _fileIsNotGood = true;
            RestoreBackup();
            return;
        }

        try
        {
            Parse(bytes, Entries);
        }
        catch (Exception e) when (e is JsonException or FormatException or DecoderFallbackException or InvalidOperationException or ArgumentException)
        {
            Entries.Clear();
            KeepAside(e.Message);
            _fileIsNotGood = true;
            RestoreBackup();
        }
    }

    private void RestoreBackup()
    {
        if (Backup is not { } backup)
            return;
        foreach (var pair in backup)
            Entries[pair.Key] = pair.Value;
        RestoredFromBackup = true;
        _log.Warning($"settings: the values of the backup '{BackupPath}' are used instead.");
    }

    private bool TryRead(string path, out Dictionary<string, string> values)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(path))
                return false;
            Parse(File.ReadAllBytes(path), values);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException
            or DecoderFallbackException or InvalidOperationException or ArgumentException)
        {
            _log.Warning($"settings: the backup '{path}' cannot be read either ({e.Message}).");
            return false;
        }
    }

    // a folder the game cannot write loses every save: found at start, so the player is told before playing
    private string? CheckFolderWritable()
    {
        string probe = AtomicFile.TemporaryName(Path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"settings: the folder of '{Path}' cannot be written, so nothing will be saved: {e.Message}");
            return WhyNotWritten(e);
        }
    }

    // the folder and the reason in a player's words, without the temporary file's name
    private string WhyNotWritten(Exception e) =>
        System.IO.Path.GetDirectoryName(Path) + " (" + (e switch
        {
            UnauthorizedAccessException => "permission denied",
            IOException { HResult: 28 } => "the disk is full",
            IOException { HResult: 30 } => "the disk is read-only",
            _ => e.Message.TrimEnd('.'),
        }) + ")";

    // a crash between writing a temporary file and renaming it leaves the file behind; it is never read
    private void RemoveStrayTemporaryFiles()
    {
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        try
        {
            if (!Directory.Exists(folder))
                return;
            foreach (var stray in Directory.EnumerateFiles(folder, AtomicFile.TemporaryPattern(Path)))
                AtomicFile.TryDelete(stray);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"settings: could not look for temporary files in '{folder}': {e.Message}");
        }
    }

    private static void Parse(byte[] bytes, Dictionary<string, string> into)
    {
        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        // Refuses invalid UTF-8 before the parser sees it.
        _ = strict.GetCharCount(bytes);
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("the file is not a JSON object");
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            var v = property.Value;
            into[property.Name] = v.ValueKind switch
            {
                JsonValueKind.String => v.GetString()!,
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
                _ => throw new FormatException($"the value of '{property.Name}' is not a string"),
            };
        }
    }

    private string FreeName(string kind) => AtomicFile.AsideName(Path, kind, _clock);

    private void KeepAside(string reason)
    {
        string target = FreeName(".broken-");
        try
        {
            if (Directory.Exists(Path))
                Directory.Move(Path, target);
            else
                File.Move(Path, target);
            BrokenFileKeptAt = target;
            _unreadFileInPlace = false;
            _log.Warning($"settings: '{Path}' could not be read ({reason}); it was kept as '{target}' and defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"settings: '{Path}' could not be read ({reason}) nor moved aside ({e.Message}); defaults are used.");
            _unreadFileInPlace = File.Exists(Path) || Directory.Exists(Path);
        }
    }

    // the file is saved either way; a folder that cannot be flushed only loses the power-cut guarantee
    private void FlushFolder(string folder)
    {
        try
        {
            FolderFlush.Flush(folder);
        }
        catch (IOException e)
        {
            _log.Warning($"settings: saved, but the folder could not be flushed to disk: {e.Message}");
        }
    }
}
