using System.Security.Cryptography;
using System.Text;
using PowderRun.Server.Startup;

namespace PowderRun.Server.Friends;

/// <summary>
/// The key the operator keeps outside the database (a file named by --key-file), under which the
/// sign-in server's keys and the cookies' keys are stored in the database: a copy of the database alone
/// then signs, deciphers and mints nothing. Values are AES-256-GCM, bound to what they are (their name).
/// </summary>
public sealed class OperatorKey
{
    /// <summary>The start of a value stored under the operator key.</summary>
    public const string Prefix = "enc1:";

    /// <summary>The fewest bytes a key file must hold.</summary>
    public const int MinBytes = 32;

    private const int NonceBytes = 12;
    private const int TagBytes = 16;

    private readonly byte[] _key;

    private OperatorKey(byte[] key) => _key = key;

    /// <summary>A key made from these bytes (a key file's content); for tests and the file reader.</summary>
    public static OperatorKey FromBytes(byte[] material) =>
        new(HKDF.DeriveKey(HashAlgorithmName.SHA256, material, 32, info: Encoding.ASCII.GetBytes("PowderRun operator key 1")));

    /// <summary>Reads the key file, or throws with the line the operator needs.</summary>
    public static OperatorKey Read(string path)
    {
        byte[] material;
        try
        {
            material = File.ReadAllBytes(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"the operator key file {path} cannot be read ({StartupFailure.OneLine(error.Message)}). Check --key-file.", error);
        }
        if (material.Length < MinBytes)
        {
            throw new StartupException($"the operator key file {path} holds {material.Length} bytes, fewer than {MinBytes}. "
                + "Make one with: head -c 32 /dev/urandom > FILE (and keep a copy apart from the database's backups).");
        }
        return FromBytes(material);
    }

    public static bool IsSealed(string stored) => stored.StartsWith(Prefix, StringComparison.Ordinal);

    public string Seal(string name, byte[] plain)
    {
        var sealedBytes = new byte[NonceBytes + TagBytes + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagBytes);
        aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), Encoding.UTF8.GetBytes(name));
        return Prefix + Convert.ToBase64String(sealedBytes);
    }

    /// <summary>The bytes sealed under this key with this name; throws <see cref="CryptographicException"/> under another key.</summary>
    public byte[] Open(string name, string stored)
    {
        var sealedBytes = Convert.FromBase64String(stored[Prefix.Length..]);
        if (sealedBytes.Length < NonceBytes + TagBytes)
        {
            throw new CryptographicException("the sealed value is too short");
        }
        var plain = new byte[sealedBytes.Length - NonceBytes - TagBytes];
        using var aes = new AesGcm(_key, TagBytes);
        aes.Decrypt(sealedBytes.AsSpan(0, NonceBytes), sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), plain,
            Encoding.UTF8.GetBytes(name));
        return plain;
    }
}
