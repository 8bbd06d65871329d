using System.Security.Cryptography;
using System.Text;

namespace PowderRun.Desktop.Secrets;

/// <summary>
/// Where no secret store answers: the refresh token sealed (AES-GCM) under a random key made once per
/// install, both in files only the player can read, so that a copy of the saved game holds no working
/// login and no key shipped with the game opens it.
/// </summary>
internal sealed class KeyFileSecret(string dataDir, string server) : ILoginSecret
{
    public const string KeyFileName = "sign-in.key";
    public const string SealedFileName = "sign-in.sealed";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;

    private static readonly UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public string Where => "a file of the data folder";

    private string KeyPath => Path.Combine(dataDir, KeyFileName);

    private string SealedPath => Path.Combine(dataDir, SealedFileName);

    // the server is bound in, so a token kept for one server is never sent to another
    private byte[] Context => Encoding.UTF8.GetBytes("powderrun sign-in\n" + server);

    public string? Read()
    {
        if (!File.Exists(SealedPath))
        {
            return null;
        }
        if (!File.Exists(KeyPath))
        {
            throw new InvalidDataException("the kept login's key is gone");
        }
        var key = File.ReadAllBytes(KeyPath);
        var sealedBytes = File.ReadAllBytes(SealedPath);
        if (key.Length != KeySize || sealedBytes.Length < NonceSize + TagSize)
        {
            throw new InvalidDataException("the kept login is damaged");
        }
        var plain = new byte[sealedBytes.Length - NonceSize - TagSize];
        using var aes = new AesGcm(key, TagSize);
        aes.Decrypt(sealedBytes.AsSpan(0, NonceSize), sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize),
            plain, Context);
        return Encoding.UTF8.GetString(plain);
    }

    public void Write(string? token)
    {
        if (token is null)
        {
            File.Delete(SealedPath);
            return;
        }
        var key = KeyOrNew();
        var plain = Encoding.UTF8.GetBytes(token);
        var sealedBytes = new byte[NonceSize + TagSize + plain.Length];
        RandomNumberGenerator.Fill(sealedBytes.AsSpan(0, NonceSize));
        using (var aes = new AesGcm(key, TagSize))
        {
            aes.Encrypt(sealedBytes.AsSpan(0, NonceSize), plain, sealedBytes.AsSpan(NonceSize + TagSize), sealedBytes.AsSpan(NonceSize, TagSize),
                Context);
        }
        WriteOwnerOnly(SealedPath, sealedBytes);
    }

    private byte[] KeyOrNew()
    {
        if (File.Exists(KeyPath) && File.ReadAllBytes(KeyPath) is { Length: KeySize } existing)
        {
            return existing;
        }
        var key = RandomNumberGenerator.GetBytes(KeySize);
        WriteOwnerOnly(KeyPath, key);
        return key;
    }

    // written whole to a file of its own, then put in place, never readable by anyone else on the way
    private static void WriteOwnerOnly(string path, byte[] bytes)
    {
        var temporary = path + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnly;
        }
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(temporary, OwnerOnly);
        }
        File.Move(temporary, path, overwrite: true);
    }
}
