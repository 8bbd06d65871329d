using OpenIddict.Abstractions;
using OpenIddict.Server;
using static OpenIddict.Server.OpenIddictServerEvents;

namespace PowderRun.Server.Friends;

/// <summary>
/// A token handed back at the revocation endpoint ends the whole sign-in it came from: the refresh
/// token and every access token of the grant stop with it (RFC 7009, section 2.1), so that signing out
/// of the game leaves no token working.
/// </summary>
public sealed class RevokeGrantHandler(IOpenIddictAuthorizationManager authorizations, IOpenIddictTokenManager tokens)
    : IOpenIddictServerHandler<HandleRevocationRequestContext>
{
    /// <summary>Runs once the sign-in server has revoked the token itself.</summary>
    public static OpenIddictServerHandlerDescriptor Descriptor { get; } =
        OpenIddictServerHandlerDescriptor.CreateBuilder<HandleRevocationRequestContext>()
            .UseScopedHandler<RevokeGrantHandler>()
            .SetOrder(OpenIddictServerHandlers.Revocation.RevokeToken.Descriptor.Order + 1_000)
            .SetType(OpenIddictServerHandlerType.Custom)
            .Build();

    public async ValueTask HandleAsync(HandleRevocationRequestContext context)
    {
        if (context.GenericTokenPrincipal?.GetAuthorizationId() is not { Length: > 0 } grant)
        {
            return;
        }
        if (await authorizations.FindByIdAsync(grant, context.CancellationToken) is { } authorization)
        {
            await authorizations.TryRevokeAsync(authorization, context.CancellationToken);
        }
        await tokens.RevokeByAuthorizationIdAsync(grant, context.CancellationToken);
    }
}
