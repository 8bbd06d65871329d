namespace PowderRun;

/// <summary>
/// Settings fixed by whoever ships the game, read from appsettings.json beside the program and
/// overridable from the command line. The defaults are the values the game has always shipped with.
/// </summary>
public sealed record DeploymentSettings
{
    /// <summary>Base address of the game server, with its trailing "/".</summary>
    public string GameServer { get; init; } = "http://127.0.0.1:5080/";

    /// <summary>The OpenID Connect provider the game signs in to; empty means the game server itself.</summary>
    public string FriendsIssuer { get; init; } = "";

    /// <summary>The game's client id at that provider (a public client: no secret).</summary>
    public string FriendsClientId { get; init; } = "powderrun-desktop";

    /// <summary>The scopes asked for at sign-in, separated by spaces.</summary>
    public string FriendsScopes { get; init; } = "openid profile offline_access";

    /// <summary>The issuer in force: <see cref="FriendsIssuer"/>, or the game server when it is empty.</summary>
    public string FriendsIssuerOrServer => string.IsNullOrWhiteSpace(FriendsIssuer) ? GameServer : FriendsIssuer;

    /// <summary>Identifier handed to the rewarded-video service at initialisation.</summary>
    public string AdGameId { get; init; } = "1538725";

    /// <summary>When false, the rewarded video reports every show as failed.</summary>
    public bool AdsEnabled { get; init; } = true;

    /// <summary>Address opened by the "more games" buttons.</summary>
    public string StoreSearchUrl { get; init; } = "market://search?q=pub:Zemora Games";

    /// <summary>Password of the enciphered saved game; changing it makes old saves unreadable.</summary>
    public string SavePassword { get; init; } = "QuillMarshBrook8342";

    /// <summary>Salt of the enciphered saved game (its UTF-8 bytes lead every stored text).</summary>
    public string SaveSalt { get; init; } = "Tr7pLwQnXd";

    /// <summary>
    /// Why these settings cannot be used, or null when they can. The saved game's cipher needs a
    /// password and a salt of at least 8 UTF-8 bytes (its first 8 bytes are the IV).
    /// </summary>
    public string? Problem()
    {
        if (string.IsNullOrEmpty(SavePassword))
            return "SavePassword must not be empty";
        if (System.Text.Encoding.UTF8.GetByteCount(SaveSalt ?? "") < 8)
            return "SaveSalt must be at least 8 bytes of UTF-8";
        if (!string.IsNullOrWhiteSpace(FriendsIssuer)
            && (!Uri.TryCreate(FriendsIssuer, UriKind.Absolute, out var issuer) || (issuer.Scheme != Uri.UriSchemeHttp && issuer.Scheme != Uri.UriSchemeHttps)))
            return "FriendsIssuer must be an absolute http or https address (or empty for the game server)";
        if (string.IsNullOrWhiteSpace(FriendsClientId))
            return "FriendsClientId must not be empty";
        return null;
    }

    /// <summary>The settings in force; the composition root replaces them at start-up.</summary>
    public static DeploymentSettings Current { get; set; } = new();
}
