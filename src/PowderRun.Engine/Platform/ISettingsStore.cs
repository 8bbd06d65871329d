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
}
