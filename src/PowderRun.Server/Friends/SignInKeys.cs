using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Microsoft.IdentityModel.Tokens;

namespace PowderRun.Server.Friends;

/// <summary>
/// The sign-in server's signing key (RSA) and token encryption key (AES), made once and kept in the
/// database, so that every server on it accepts the others' tokens and a restart keeps them valid.
/// </summary>
public sealed record SignInKeys(SecurityKey Signing, SecurityKey Encryption)
{
    private const string SigningName = "signing-rsa";
    private const string EncryptionName = "encryption-aes";

    public static async Task<SignInKeys> LoadOrCreateAsync(FriendsDb db, CancellationToken cancel)
    {
        var signing = await LoadOrAddAsync(db, SigningName, () =>
        {
            using var rsa = RSA.Create(2048);
            return rsa.ExportPkcs8PrivateKey();
        }, cancel);
        var encryption = await LoadOrAddAsync(db, EncryptionName, () => RandomNumberGenerator.GetBytes(32), cancel);
        var rsaKey = RSA.Create();
        rsaKey.ImportPkcs8PrivateKey(signing, out _);
        return new SignInKeys(
            new RsaSecurityKey(rsaKey) { KeyId = KeyId(rsaKey.ExportSubjectPublicKeyInfo()) },
            new SymmetricSecurityKey(encryption) { KeyId = KeyId(SHA256.HashData(encryption)) });
    }

    private static async Task<byte[]> LoadOrAddAsync(FriendsDb db, string name, Func<byte[]> make, CancellationToken cancel)
    {
        if (await db.ServerKeys.AsNoTracking().FirstOrDefaultAsync(k => k.Name == name, cancel) is { } stored)
        {
            return Convert.FromBase64String(stored.Value);
        }
        var bytes = make();
        db.ServerKeys.Add(new ServerKey { Name = name, Value = Convert.ToBase64String(bytes) });
        await db.SaveChangesAsync(cancel);
        return bytes;
    }

    // a key id that names the key without revealing it
    private static string KeyId(byte[] publicPart) => Base64UrlEncoder.Encode(SHA256.HashData(publicPart))[..16];
}
