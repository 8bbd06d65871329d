namespace PowderRun.Engine.Platform;

/// <summary>A settings store's values as they stand in memory; how they are saved is up to the store.</summary>
public abstract class SettingsStoreBase : ISettingsStore
{
    private protected Dictionary<string, string> Entries { get; } = new(StringComparer.Ordinal);

    public bool HasKey(string key) => Entries.ContainsKey(key);

    public string? GetString(string key) => Entries.TryGetValue(key, out var v) ? v : null;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Entries[key] = value;
    }

    public void DeleteKey(string key) => Entries.Remove(key);

    public abstract void Save();

    public virtual void SaveInBackground() => Save();
}
