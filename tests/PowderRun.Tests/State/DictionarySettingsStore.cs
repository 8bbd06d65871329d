using PowderRun.Engine.Platform;

namespace PowderRun.Tests.State;

/// <summary>A settings store whose stored names and texts a test can read back.</summary>
internal sealed class DictionarySettingsStore : ISettingsStore
{
    public Dictionary<string, string> Entries { get; } = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    public bool HasKey(string key) => Entries.ContainsKey(key);

    public string? GetString(string key) => Entries.TryGetValue(key, out string? value) ? value : null;

    public void SetString(string key, string value) => Entries[key] = value;

    public void DeleteKey(string key) => Entries.Remove(key);

    public void Save() => SaveCount++;
}
