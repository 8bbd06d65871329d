namespace PowderRun.Engine.Social;

/// <summary>Which OpenID Connect provider the game signs in to, and as which client.</summary>
public sealed record FriendsNetworkSettings
{
    /// <summary>The issuer's base address (its discovery document is under <c>.well-known/openid-configuration</c>); the graph is under <c>graph/</c> of it.</summary>
    public required string Issuer { get; init; }

    public string ClientId { get; init; } = "powderrun-desktop";

    public string Scopes { get; init; } = "openid profile offline_access";

    /// <summary>How long one request to the network may take before it counts as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>How long the sign-in page may stay open in the browser before the login counts as cancelled.</summary>
    public TimeSpan SignInTimeout { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The issuer with exactly one trailing "/".</summary>
    public string IssuerBase => Issuer.TrimEnd('/') + "/";
}
