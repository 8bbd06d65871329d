using System.Globalization;
using System.Text;
using System.Text.Json;

namespace PowderRun.Engine.Platform;

/// <summary>
/// The settings store as one JSON object of strings in a file. Saving writes a temporary file in the same
/// folder, flushes it to disk and renames it over the old one, so a crash leaves the old or the new file,
/// never half of one. A file that cannot be read is moved aside ("settings.json.broken-&lt;time&gt;"), a
/// warning is logged and the store starts empty.
/// </summary>
public sealed class FileSettingsStore : SettingsStoreBase
{
    private readonly ILog _log;
    private readonly TimeProvider _clock;
    private bool _unreadFileInPlace;

    public FileSettingsStore(string path, ILog log, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? TimeProvider.System;
        Load();
    }

    public string Path { get; }

    /// <summary>Where an unreadable file was moved at start-up, or null.</summary>
    public string? BrokenFileKeptAt { get; private set; }

    /// <summary>Writes the file atomically. A failure is logged as an error; the values stay in memory.</summary>
    public override void Save()
    {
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
        var folder = System.IO.Path.GetDirectoryName(Path)!;
        string temp = System.IO.Path.Combine(folder, System.IO.Path.GetFileName(Path) + ".tmp-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var bytes = Serialize();
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"settings: could not save '{Path}': {e.Message}");
            TryDelete(temp);
        }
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
            if (!File.Exists(Path))
                return;
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"settings: could not read '{Path}' ({e.Message}); starting from defaults.");
            _unreadFileInPlace = true;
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

    private void KeepAside(string reason)
    {
        var stamp = _clock.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = Path + ".broken-" + stamp;
        for (int n = 2; File.Exists(target); n++)
            target = Path + ".broken-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(Path, target);
            BrokenFileKeptAt = target;
            _unreadFileInPlace = false;
            _log.Warning($"settings: '{Path}' could not be read ({reason}); it was kept as '{target}' and defaults are used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"settings: '{Path}' could not be read ({reason}) nor moved aside ({e.Message}); defaults are used.");
            _unreadFileInPlace = File.Exists(Path);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
