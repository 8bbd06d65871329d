using System.Security.Cryptography;
using System.Text;

namespace PowderRun.Tests.State;

/// <summary>
/// The saved game's cipher written out again from its description, for fixtures and for reading
/// back what the game wrote: PBKDF2-HMAC-SHA1 × 555 → 8-byte DES key, CBC, PKCS#7, IV = salt[0..8],
/// stored text = Base64(salt ‖ ciphertext).
/// </summary>
internal static class SaveCipher
{
    public const string Password = "QuillMarshBrook8342";
    public const string Salt = "Tr7pLwQnXd";

    private static readonly byte[] s_salt = Encoding.UTF8.GetBytes(Salt);
    private static readonly byte[] s_key = FirstPbkdf2Block(Encoding.UTF8.GetBytes(Password), s_salt, 555)[..8];

    // PBKDF2's first block by hand: U1 = HMAC(P, S || 1), Ui = HMAC(P, Ui-1), T = U1 ^ … ^ Uc.
    private static byte[] FirstPbkdf2Block(byte[] password, byte[] salt, int iterations)
    {
        using var hmac = new HMACSHA1(password);
        byte[] u = hmac.ComputeHash([.. salt, 0, 0, 0, 1]);
        byte[] t = (byte[])u.Clone();
        for (int i = 1; i < iterations; i++)
        {
            u = hmac.ComputeHash(u);
            for (int j = 0; j < t.Length; j++)
                t[j] ^= u[j];
        }
        return t;
    }

    private static DES Des(byte[] iv)
    {
        var des = DES.Create();
        des.Mode = CipherMode.CBC;
        des.Padding = PaddingMode.PKCS7;
        des.Key = s_key;
        des.IV = iv;
        return des;
    }

    public static string Encipher(string plain)
    {
        using var des = Des(s_salt[..8]);
        using var encryptor = des.CreateEncryptor();
        byte[] input = Encoding.UTF8.GetBytes(plain);
        byte[] cipher = encryptor.TransformFinalBlock(input, 0, input.Length);
        return Convert.ToBase64String(s_salt.Concat(cipher).ToArray());
    }

    public static string Decipher(string stored)
    {
        byte[] all = Convert.FromBase64String(stored);
        Assert.Equal(s_salt, all[..s_salt.Length]);
        using var des = Des(all[..8]);
        using var decryptor = des.CreateDecryptor();
        byte[] plain = decryptor.TransformFinalBlock(all, s_salt.Length, all.Length - s_salt.Length);
        return Encoding.UTF8.GetString(plain);
    }

    /// <summary>Every stored name and value of a store deciphered.</summary>
    public static Dictionary<string, string> DecipherAll(IEnumerable<KeyValuePair<string, string>> stored) =>
        stored.ToDictionary(e => Decipher(e.Key), e => Decipher(e.Value));
}
