using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Microsoft.IdentityModel.Tokens;
using PowderRun.Server.Startup;

namespace PowderRun.Server.Friends;

/// <summary>
/// The sign-in server's signing key (RSA) and token encryption key (AES), made once and kept in the
/// database, so that every server on it accepts the others' tokens and a restart keeps them valid.
/// </summary>
public sealed record SignInKeys(SecurityKey Signing, SecurityKey Encryption)
{
    private const string SigningName = "signing-rsa";
    private const string EncryptionName = "encryption-aes";

    /// <summary>
    /// Reads the keys (making them on the very first start). With an operator key, keys are stored sealed
    /// under it, and keys stored plain by an older server are sealed in place; without one, plain keys
    /// go on working and <paramref name="warn"/> says what is missing.
    /// </summary>
    public static async Task<SignInKeys> LoadOrCreateAsync(FriendsDb db, OperatorKey? operatorKey, Action<string> warn,
        CancellationToken cancel)
    {
        var sealedNow = new List<string>();
        var signing = await LoadOrAddAsync(db, SigningName, () =>
        {
            using var rsa = RSA.Create(2048);
            return rsa.ExportPkcs8PrivateKey();
        }, operatorKey, sealedNow, cancel);
        var encryption = await LoadOrAddAsync(db, EncryptionName, () => RandomNumberGenerator.GetBytes(32), operatorKey, sealedNow, cancel);
        if (sealedNow.Count > 0)
        {
            warn($"The sign-in keys {string.Join(", ", sealedNow)} were stored in plain form; they are now sealed under the operator key. "
                + "Copies of the database made before now still hold them in plain form.");
        }
        if (operatorKey is null)
        {
            warn("The sign-in keys are stored in the database in plain form: a copy of the database can mint any player's token. "
                + "Give the server an operator key with --key-file FILE (see docs/server-operation.md).");
        }
        var rsaKey = RSA.Create();
        rsaKey.ImportPkcs8PrivateKey(signing, out _);
        return new SignInKeys(
            new RsaSecurityKey(rsaKey) { KeyId = KeyId(rsaKey.ExportSubjectPublicKeyInfo()) },
            new SymmetricSecurityKey(encryption) { KeyId = KeyId(SHA256.HashData(encryption)) });
    }

    private static async Task<byte[]> LoadOrAddAsync(FriendsDb db, string name, Func<byte[]> make, OperatorKey? operatorKey,
        List<string> sealedNow, CancellationToken cancel)
    {
        if (await db.ServerKeys.FirstOrDefaultAsync(k => k.Name == name, cancel) is { } stored)
        {
            if (!OperatorKey.IsSealed(stored.Value))
            {
                var plain = Convert.FromBase64String(stored.Value);
                if (operatorKey is not null)
                {
                    stored.Value = operatorKey.Seal(name, plain);
                    await db.SaveChangesAsync(cancel);
                    sealedNow.Add(name);
                }
                return plain;
            }
            if (operatorKey is null)
            {
                throw new StartupException("the sign-in keys in the database are sealed under an operator key; "
                    + "give the server its key file with --key-file FILE (Server__KeyFile). Nothing was changed.");
            }
            try
            {
                return operatorKey.Open(name, stored.Value);
            }
            catch (Exception error) when (error is CryptographicException or FormatException)
            {
                throw new StartupException("the sign-in keys in the database were sealed under another operator key than the one given "
                    + "with --key-file; nothing was changed. Give the key file they were sealed under.", error);
            }
        }
        var bytes = make();
        db.ServerKeys.Add(new ServerKey { Name = name, Value = operatorKey?.Seal(name, bytes) ?? Convert.ToBase64String(bytes) });
        await db.SaveChangesAsync(cancel);
        return bytes;
    }

    // a key id that names the key without revealing it
    private static string KeyId(byte[] publicPart) => Base64UrlEncoder.Encode(SHA256.HashData(publicPart))[..16];
}
