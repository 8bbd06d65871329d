using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.Tokens;
using OpenIddict.Server;

namespace PowderRun.Server.Friends;

/// <summary>
/// Hands the sign-in server its keys once they have been read from the database. The server's options
/// are first built on the first request, after the start-up has loaded the keys.
/// </summary>
public sealed class SignInKeyRing : IConfigureOptions<OpenIddictServerOptions>
{
    public SignInKeys? Keys { get; set; }

    public void Configure(OpenIddictServerOptions options)
    {
        var keys = Keys ?? throw new InvalidOperationException("the sign-in keys are read at start-up, before the first request");
        options.SigningCredentials.Add(new SigningCredentials(keys.Signing, SecurityAlgorithms.RsaSha256));
        options.EncryptionCredentials.Add(new EncryptingCredentials(keys.Encryption,
            SecurityAlgorithms.Aes256KW, SecurityAlgorithms.Aes256CbcHmacSha512));
    }
}
