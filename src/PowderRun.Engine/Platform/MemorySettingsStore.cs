namespace PowderRun.Engine.Platform;

/// <summary>A settings store in memory, for tests; <see cref="SaveCount"/> tells how often it was saved.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private Dictionary<string, string> _saved = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    /// <summary>The values as of the last <see cref="Save"/>.</summary>
    public IReadOnlyDictionary<string, string> Saved => _saved;

    public IReadOnlyDictionary<string, string> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string? GetString(string key) => _values.TryGetValue(key, out var v) ? v : null;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
    }

    public void DeleteKey(string key) => _values.Remove(key);

    public void Save()
    {
        _saved = new Dictionary<string, string>(_values, StringComparer.Ordinal);
        SaveCount++;
    }
}
