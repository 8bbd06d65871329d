using OpenIddict.Abstractions;
using OpenIddict.Server;
using static OpenIddict.Server.OpenIddictServerEvents;

namespace PowderRun.Server.Friends;

/// <summary>
/// A renewal answers a new access token and refresh token, and no new identity token: the game learned
/// who signed in when it signed in, and an identity token more costs a signature and a row of the
/// database on every renewal (OpenID Connect leaves it to the server, Core 1.0 section 12.2).
/// </summary>
public sealed class RenewalWithoutIdentityTokenHandler : IOpenIddictServerHandler<ProcessSignInContext>
{
    /// <summary>Runs once the sign-in server has chosen which tokens to make, before it makes them.</summary>
    public static OpenIddictServerHandlerDescriptor Descriptor { get; } =
        OpenIddictServerHandlerDescriptor.CreateBuilder<ProcessSignInContext>()
            .UseSingletonHandler<RenewalWithoutIdentityTokenHandler>()
            .SetOrder(OpenIddictServerHandlers.EvaluateGeneratedTokens.Descriptor.Order + 1)
            .SetType(OpenIddictServerHandlerType.Custom)
            .Build();

    public ValueTask HandleAsync(ProcessSignInContext context)
    {
        if (context.Request.IsRefreshTokenGrantType())
        {
            context.GenerateIdentityToken = false;
            context.IncludeIdentityToken = false;
        }
        return ValueTask.CompletedTask;
    }
}
