/*
 * Handles the sign-in server's endpoints whose answers depend on the player's account, while
 * OpenIddict itself reads and checks the protocol messages and writes the tokens. A browser may
 * pass through the authorization endpoint several times: each redirect to a page carries the whole
 * request as the return address, until nothing is left to ask and a code is issued. The token
 * endpoint then turns that code, or later a refresh token, into new tokens. Both build their
 * claims through the same identity helper, from the account as stored at that moment.
 */
using System.Security.Claims;
using Microsoft.AspNetCore;
using Microsoft.AspNetCore.Authentication;
using Microsoft.IdentityModel.Tokens;
using OpenIddict.Abstractions;
using OpenIddict.Server.AspNetCore;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace PowderRun.Server.Friends;

/// <summary>
/// The sign-in server's own steps: the authorization endpoint signs in on the web page, shows waiting
/// friend requests, then issues the code; the token endpoint renews the player's name on every token.
/// </summary>
public static class ConnectEndpoints
{
    public const string Authorize = "/connect/authorize";
    public const string Token = "/connect/token";
    public const string UserInfo = "/connect/userinfo";

    /// <summary>Where the game hands back a token it no longer wants (RFC 7009); answered by the sign-in server itself.</summary>
    public const string Revoke = "/connect/revoke";

    /// <summary>
    /// The ceiling on scopes: a request for "openid profile email" is granted only openid and
    /// profile. Without offline_access OpenIddict issues no refresh token.
    /// </summary>
    private static readonly string[] Granted = [Scopes.OpenId, Scopes.Profile, Scopes.OfflineAccess];

    public static void MapConnectEndpoints(this IEndpointRouteBuilder app)
    {
        // The cast matters: a method taking only an HttpContext would otherwise bind as a
        // RequestDelegate, and its IResult would be dropped without being run.
        app.MapMethods(Authorize, [HttpMethods.Get, HttpMethods.Post], (Delegate)AuthorizeAsync);
        app.MapPost(Token, TokenAsync);
        app.MapMethods(UserInfo, [HttpMethods.Get, HttpMethods.Post], UserInfoAsync);
    }

    private static async Task<IResult> AuthorizeAsync(HttpContext context)
    {
        var request = context.GetOpenIddictServerRequest()
            ?? throw new InvalidOperationException("the authorization request was not handled by the sign-in server");
        // Rebuilt from the parsed parameters rather than the raw query string, so a request that
        // was posted as a form also survives the redirects as a plain GET address.
        var here = Authorize + QueryString.Create(request.GetParameters()
            .Select(p => new KeyValuePair<string, string?>(p.Key, p.Value.ToString())));
        // signed out, or signed in on this browser but not yet said to be the one playing: the sign-in page asks
        if (await PageSession.CurrentAsync(context) is not { } account || !SignInConfirmation.IsConfirmed(context, account))
        {
            return Results.Redirect(PageSession.SignInPath + "?returnUrl=" + Uri.EscapeDataString(here));
        }
        // The seen mark is tested first, so a player who leaves requests unanswered is not sent
        // back to that page forever, and the database query is skipped.
        if (!FriendRequestsPage.Seen(context, account)
            && (await context.RequestServices.GetRequiredService<FriendGraph>().PendingForAsync(account.Id)).Count > 0)
        {
            return Results.Redirect(FriendRequestsPage.Path + "?returnUrl=" + Uri.EscapeDataString(here));
        }
        // Cleared only here, once both checks have passed; clearing earlier would make the
        // redirects loop.
        FriendRequestsPage.Forget(context);
        SignInConfirmation.Forget(context);
        var identity = Identity(account, request.GetScopes().Intersect(Granted));
        return Results.SignIn(new ClaimsPrincipal(identity), authenticationScheme: OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
    }

    private static async Task<IResult> TokenAsync(HttpContext context, AccountService accounts)
    {
        var request = context.GetOpenIddictServerRequest()
            ?? throw new InvalidOperationException("the token request was not handled by the sign-in server");
        if (!request.IsAuthorizationCodeGrantType() && !request.IsRefreshTokenGrantType())
        {
            return Refuse(Errors.UnsupportedGrantType, "Only codes and refresh tokens are exchanged here.");
        }
        // Yields the principal held in the code or refresh token being redeemed.
        var result = await context.AuthenticateAsync(OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
        var account = await accounts.FindBySubjectAsync(result.Principal?.GetClaim(Claims.Subject));
        if (account is null)
        {
            return Refuse(Errors.InvalidGrant, "The account no longer exists.");
        }
        // Scopes come from the redeemed token, not the request, so a renewal cannot widen them;
        // the names come from the account, so a changed name reaches the next token.
        var identity = Identity(account, result.Principal!.GetScopes());
        return Results.SignIn(new ClaimsPrincipal(identity), authenticationScheme: OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
    }

    private static async Task<IResult> UserInfoAsync(HttpContext context, AccountService accounts)
    {
        var result = await context.AuthenticateAsync(OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
        var account = await accounts.FindBySubjectAsync(result.Principal?.GetClaim(Claims.Subject));
        if (account is null)
        {
            return Results.Challenge(authenticationSchemes: [OpenIddictServerAspNetCoreDefaults.AuthenticationScheme]);
        }
        // The picture path is appended without a separator, so the public address has to end in a
        // slash.
        return Results.Json(new Dictionary<string, object>
        {
            [Claims.Subject] = account.IdText,
            [Claims.Name] = account.FirstName,
            [Claims.GivenName] = account.FirstName,
            [Claims.PreferredUsername] = account.UserName,
            [Claims.Picture] = PublicAddress.Of(context) + $"pictures/{account.Id}.png?size={AvatarPainter.DefaultSize}",
        });
    }

    // the subject is the player's numeric id, the id the game protocol uses
    private static ClaimsIdentity Identity(Account account, IEnumerable<string> scopes)
    {
        var identity = new ClaimsIdentity(TokenValidationParameters.DefaultAuthenticationType, Claims.Name, Claims.Role);
        identity.SetScopes(scopes);
        identity.SetClaim(Claims.Subject, account.IdText)
            .SetClaim(Claims.Name, account.FirstName)
            .SetClaim(Claims.GivenName, account.FirstName)
            .SetClaim(Claims.PreferredUsername, account.UserName);
        // OpenIddict leaves a claim without a destination out of the tokens. This runs last
        // because it covers only claims already present and reads the scopes set above. Without
        // the profile scope, the identity token gets the subject but no names.
        identity.SetDestinations(claim => claim.Type == Claims.Subject || identity.HasScope(Scopes.Profile)
            ? [Destinations.AccessToken, Destinations.IdentityToken]
            : [Destinations.AccessToken]);
        return identity;
    }

    /// <summary>
    /// Forbidding through OpenIddict's scheme makes it answer with a standard OAuth error carrying
    /// these two values, instead of a bare 403.
    /// </summary>
    private static IResult Refuse(string error, string description) =>
        Results.Forbid(new AuthenticationProperties(new Dictionary<string, string?>
        {
            [OpenIddictServerAspNetCoreConstants.Properties.Error] = error,
            [OpenIddictServerAspNetCoreConstants.Properties.ErrorDescription] = description,
        }), [OpenIddictServerAspNetCoreDefaults.AuthenticationScheme]);
}
