using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.Tokens;
using OpenIddict.Abstractions;
using OpenIddict.Server;
using static OpenIddict.Abstractions.OpenIddictConstants;
using static OpenIddict.Server.OpenIddictServerEvents;

namespace PowderRun.Server.Friends;

/// <summary>
/// An authorization code presented with the wrong PKCE verifier is revoked on the spot, so that
/// whoever intercepted it cannot go on trying verifiers, nor can the right one redeem it afterwards:
/// the game then signs in again. The sign-in server's own check still refuses the request as before.
/// </summary>
public sealed class BurnCodeOnWrongVerifierHandler(IOpenIddictTokenManager tokens) : IOpenIddictServerHandler<ValidateTokenRequestContext>
{
    /// <summary>Runs just before the sign-in server's own verifier check.</summary>
    public static OpenIddictServerHandlerDescriptor Descriptor { get; } =
        OpenIddictServerHandlerDescriptor.CreateBuilder<ValidateTokenRequestContext>()
            .UseScopedHandler<BurnCodeOnWrongVerifierHandler>()
            .SetOrder(OpenIddictServerHandlers.Exchange.ValidateCodeVerifier.Descriptor.Order - 1)
            .SetType(OpenIddictServerHandlerType.Custom)
            .Build();

    public async ValueTask HandleAsync(ValidateTokenRequestContext context)
    {
        if (!context.Request.IsAuthorizationCodeGrantType() || context.AuthorizationCodePrincipal is not { } code
            || code.GetClaim(Claims.Private.CodeChallenge) is not { Length: > 0 } challenge)
        {
            return;
        }
        if (Matches(challenge, code.GetClaim(Claims.Private.CodeChallengeMethod), context.Request.CodeVerifier))
        {
            return;
        }
        if (code.GetTokenId() is { Length: > 0 } id && await tokens.FindByIdAsync(id, context.CancellationToken) is { } entry)
        {
            await tokens.TryRevokeAsync(entry, context.CancellationToken);
        }
    }

    // S256 is the only method the server accepts (the plain one is turned off)
    private static bool Matches(string challenge, string? method, string? verifier) =>
        method == CodeChallengeMethods.Sha256 && !string.IsNullOrEmpty(verifier)
        && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(challenge),
            Encoding.ASCII.GetBytes(Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)))));
}
