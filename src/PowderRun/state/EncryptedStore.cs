using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using PowderRun.Engine.Platform;

namespace PowderRun.State;

/// <summary>
/// A key-value store over the engine's settings store in which every key name and every value is kept
/// enciphered: UTF-8, DES-CBC with PKCS#7 under a key from PBKDF2-HMAC-SHA1 (555 iterations) of the
/// password and salt, IV = the salt's first 8 bytes, and the stored text is Base64 of salt + ciphertext.
/// Key and IV are fixed, so a key name always enciphers to the same stored name.
/// </summary>
public sealed class EncryptedStore
{
    public const int Iterations = 555;

    // PBKDF2 is slow on purpose: derive once per password and salt, and encipher each key name once.
    private static readonly ConcurrentDictionary<(string Password, string Salt), byte[]> s_keys = new();
    private static readonly ConcurrentDictionary<(string Password, string Salt, string Name), string> s_names = new();

    private readonly ISettingsStore _store;
    private readonly ILog _log;
    private readonly string _password;
    private readonly string _salt;
    private readonly byte[] _saltBytes;
    private readonly byte[] _key;

    public EncryptedStore(ISettingsStore store, string password, string salt, ILog log)
    {
        _store = store;
        _log = log;
        _password = password;
        _salt = salt;
        _saltBytes = Encoding.UTF8.GetBytes(salt);
        if (_saltBytes.Length < 8)
            throw new ArgumentException("The salt must have at least 8 UTF-8 bytes.", nameof(salt));
        _key = DeriveKey(password, _saltBytes);
    }

    /// <summary>The settings store underneath.</summary>
    public ISettingsStore Inner => _store;

    public bool HasKey(string key) => _store.HasKey(StoredName(key));

    /// <summary>The deciphered value, or null when the key is absent or its value cannot be deciphered.</summary>
    public string? GetString(string key)
    {
        string? stored = _store.GetString(StoredName(key));
        if (stored is null)
            return null;
        return TryDecrypt(stored, out string plain) ? plain : null;
    }

    public int GetInt(string key, int defaultValue) =>
        SaveCodec.TryParseInt(GetString(key), out int value) ? value : defaultValue;

    public bool GetBool(string key, bool defaultValue) =>
        SaveCodec.TryParseInt(GetString(key), out int value) ? value == 1 : defaultValue;

    public void SetString(string key, string value) => _store.SetString(StoredName(key), Encrypt(value));

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public void Save() => _store.Save();

    public void SaveInBackground() => _store.SaveInBackground();

    /// <summary>The name under which <paramref name="key"/> is kept in the settings store.</summary>
    public string StoredName(string key) =>
        s_names.TryGetValue((_password, _salt, key), out string? name)
            ? name
            : s_names.GetOrAdd((_password, _salt, key), Encrypt(key));

    /// <summary>Enciphers a text; on failure logs it and hands the text back unchanged.</summary>
    public string Encrypt(string plain)
    {
        try
        {
            using var des = DES.Create();
            des.Key = _key;
            byte[] cipher = des.EncryptCbc(Encoding.UTF8.GetBytes(plain), _saltBytes.AsSpan(0, 8), PaddingMode.PKCS7);
            var all = new byte[_saltBytes.Length + cipher.Length];
            _saltBytes.CopyTo(all, 0);
            cipher.CopyTo(all, _saltBytes.Length);
            return Convert.ToBase64String(all);
        }
        catch (CryptographicException e)
        {
            _log.Error("Encrypt Exception: " + e.Message);
            return plain;
        }
    }

    /// <summary>
    /// Deciphers a stored text: the leading salt-length bytes are the salt (and their first 8 the IV).
    /// A text that is not a valid enciphered value gives false and a warning, never an exception.
    /// </summary>
    public bool TryDecrypt(string stored, out string plain)
    {
        plain = "";
        try
        {
            byte[] all = Convert.FromBase64String(stored);
            int saltLength = _saltBytes.Length;
            if (all.Length < saltLength + 8)
                throw new CryptographicException("The stored value is too short.");
            byte[] salt = all.AsSpan(0, saltLength).ToArray();
            byte[] key = salt.AsSpan().SequenceEqual(_saltBytes) ? _key : DeriveKey(_password, salt);
            using var des = DES.Create();
            des.Key = key;
            byte[] bytes = des.DecryptCbc(all.AsSpan(saltLength), salt.AsSpan(0, 8), PaddingMode.PKCS7);
            plain = new UTF8Encoding(false, true).GetString(bytes);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            _log.Warning("Decrypt Exception: " + e.Message);
            return false;
        }
    }

    private static byte[] DeriveKey(string password, byte[] salt)
    {
        string saltKey = Convert.ToBase64String(salt);
        return s_keys.GetOrAdd((password, saltKey), _ =>
            Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, 8));
    }
}
