namespace PowderRun.Engine.Social;

/// <summary>
/// The open login: the player's user id, the permissions granted and the bearer token itself. The token
/// is a secret: <see cref="ToString"/> leaves it out, so it never reaches a log by accident.
/// </summary>
public sealed class SocialAccessToken(string userId, IReadOnlyList<string> permissions, string token)
{
    public string UserId { get; } = userId ?? "";

    public IReadOnlyList<string> Permissions { get; } = permissions ?? [];

    /// <summary>The bearer token; only for an <c>Authorization</c> header, never for a log or a screen.</summary>
    public string Token { get; } = token ?? "";

    public override string ToString() => $"access token of user {UserId} ({string.Join(",", Permissions)})";
}
