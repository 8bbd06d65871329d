namespace PowderRun.Server.Friends;

/// <summary>A signing or encryption key of the sign-in server, kept in the database so every server shares it.</summary>
public sealed class ServerKey
{
    public string Name { get; set; } = "";

    /// <summary>
    /// Base64 of the key's bytes (PKCS#8 for a private key), sealed under the operator key when there is
    /// one ("enc1:" and the sealed bytes in base64).
    /// </summary>
    public string Value { get; set; } = "";
}
