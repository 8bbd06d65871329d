using PowderRun.Engine.Platform;

namespace PowderRun.State;

/// <summary>
/// Reads the saved game's values one key at a time and notes every value that is there but cannot be read
/// whole (it does not decipher, or its text is not what the key holds). Such a value is taken from the
/// backup of the last good save when the backup has it whole.
/// </summary>
public sealed class SaveReader(EncryptedStore store, IReadOnlyDictionary<string, string>? backup)
{
    private readonly List<string> _damaged = [];
    private readonly List<string> _restored = [];

    /// <summary>Keys whose value could not be read whole, in the order they were read.</summary>
    public IReadOnlyList<string> Damaged => _damaged;

    /// <summary>The damaged keys whose value came from the backup.</summary>
    public IReadOnlyList<string> Restored => _restored;

    /// <summary>
    /// The value text of <paramref name="key"/>, null when the key is absent. A damaged value gives the
    /// backup's, else what could be deciphered of it (which the caller reads as best it can), else null.
    /// </summary>
    public string? Read(string key, Func<string, bool> isWhole)
    {
        string name = store.StoredName(key);
        if (store.Inner.GetString(name) is not { } stored)
            return null;
        bool deciphered = store.TryDecrypt(stored, out string plain);
        if (deciphered && isWhole(plain))
            return plain;
        _damaged.Add(key);
        if (backup is not null && backup.TryGetValue(name, out var kept) && store.TryDecrypt(kept, out string old) && isWhole(old))
        {
            _restored.Add(key);
            return old;
        }
        return deciphered ? plain : null;
    }

    public int ReadInt(string key, int defaultValue) =>
        SaveCodec.TryParseInt(Read(key, SaveCodec.IsInt), out int value) ? value : defaultValue;

    /// <summary>A boolean is kept as the integer 1 (true) or 0.</summary>
    public bool ReadBool(string key, bool defaultValue) =>
        SaveCodec.TryParseInt(Read(key, SaveCodec.IsInt), out int value) ? value == 1 : defaultValue;
}
