using OpenIddict.Abstractions;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace PowderRun.Server.Friends;

/// <summary>The game as a client of the network: public (no secret), code with PKCE, refresh tokens, loopback redirect.</summary>
public static class ClientRegistration
{
    public const string ClientId = "powderrun-desktop";

    /// <summary>The registered redirect; the game may use any port on it (see <see cref="LoopbackRedirectHandler"/>).</summary>
    public const string LoopbackRedirect = "http://127.0.0.1/";

    public static OpenIddictApplicationDescriptor Descriptor()
    {
        var descriptor = new OpenIddictApplicationDescriptor
        {
            ClientId = ClientId,
            ClientType = ClientTypes.Public,
            ConsentType = ConsentTypes.Implicit,
            DisplayName = "PowderRun",
            RedirectUris = { new Uri(LoopbackRedirect) },
            Requirements = { Requirements.Features.ProofKeyForCodeExchange },
        };
        foreach (var permission in (string[])
        [
            Permissions.Endpoints.Authorization, Permissions.Endpoints.Token, Permissions.Endpoints.Revocation,
            Permissions.GrantTypes.AuthorizationCode, Permissions.GrantTypes.RefreshToken,
            Permissions.ResponseTypes.Code, Permissions.Scopes.Profile, Permissions.Prefixes.Scope + Scopes.OfflineAccess,
        ])
        {
            descriptor.Permissions.Add(permission);
        }
        return descriptor;
    }

    /// <summary>Registers the game, or brings its registration up to date (under the start-up lock).</summary>
    public static async Task EnsureAsync(IServiceProvider services, CancellationToken cancel = default)
    {
        await using var scope = services.CreateAsyncScope();
        var manager = scope.ServiceProvider.GetRequiredService<IOpenIddictApplicationManager>();
        if (await manager.FindByClientIdAsync(ClientId, cancel) is { } existing)
        {
            await manager.UpdateAsync(existing, Descriptor(), cancel);
        }
        else
        {
            await manager.CreateAsync(Descriptor(), cancel);
        }
    }
}
