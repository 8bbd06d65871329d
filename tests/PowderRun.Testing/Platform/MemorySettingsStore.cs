namespace PowderRun.Engine.Platform;

/// <summary>A settings store in memory, for tests; <see cref="SaveCount"/> tells how often it was saved.</summary>
public sealed class MemorySettingsStore : SettingsStoreBase
{
    private Dictionary<string, string> _saved = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }

    /// <summary>The values as of the last <see cref="Save"/>.</summary>
    public IReadOnlyDictionary<string, string> Saved => _saved;

    public IReadOnlyDictionary<string, string> Values => Entries;

    public override void Save()
    {
        _saved = new Dictionary<string, string>(Entries, StringComparer.Ordinal);
        SaveCount++;
    }
}
