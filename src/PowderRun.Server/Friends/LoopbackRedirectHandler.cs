using System.Net;
using OpenIddict.Abstractions;
using OpenIddict.Server;
using static OpenIddict.Server.OpenIddictServerEvents;

namespace PowderRun.Server.Friends;

/// <summary>
/// Checks an authorization request's redirect address against the client's registered ones, as the
/// sign-in server's own check does, except that a loopback address may name any port: a desktop game
/// listens on whatever port is free (RFC 8252, section 7.3).
/// </summary>
public sealed class LoopbackRedirectHandler(IOpenIddictApplicationManager applications)
    : IOpenIddictServerHandler<ValidateAuthorizationRequestContext>
{
    /// <summary>Takes the place of the built-in redirect check, at its order.</summary>
    public static OpenIddictServerHandlerDescriptor Descriptor { get; } =
        OpenIddictServerHandlerDescriptor.CreateBuilder<ValidateAuthorizationRequestContext>()
            .UseScopedHandler<LoopbackRedirectHandler>()
            .SetOrder(OpenIddictServerHandlers.Authentication.ValidateClientRedirectUri.Descriptor.Order)
            .SetType(OpenIddictServerHandlerType.Custom)
            .Build();

    public async ValueTask HandleAsync(ValidateAuthorizationRequestContext context)
    {
        var asked = context.Request.RedirectUri;
        var application = context.ClientId is { } clientId ? await applications.FindByClientIdAsync(clientId) : null;
        var registered = application is null ? [] : await applications.GetRedirectUrisAsync(application);
        if (asked is null || !Allows(registered, asked))
        {
            context.Reject(
                error: OpenIddictConstants.Errors.InvalidRequest,
                description: "The specified 'redirect_uri' is not valid for this client application.");
            return;
        }
        context.SetRedirectUri(asked);
    }

    /// <summary>
    /// True when <paramref name="asked"/> is one of <paramref name="registered"/>, or a loopback
    /// address (127.0.0.1 or [::1], plain http) equal to a registered one in all but the port.
    /// </summary>
    public static bool Allows(IEnumerable<string> registered, string asked)
    {
        if (!Uri.TryCreate(asked, UriKind.Absolute, out var askedUri) || askedUri.Fragment.Length > 0 || askedUri.UserInfo.Length > 0)
        {
            return false;
        }
        foreach (var text in registered)
        {
            if (string.Equals(text, asked, StringComparison.Ordinal))
            {
                return true;
            }
            // the address must be written as the registered one is: no other spelling of the host,
            // the scheme or the path (127.1, 0x7f000001, HTTP://, dot segments) that a parser folds into it
            if (Uri.TryCreate(text, UriKind.Absolute, out var known)
                && IsLoopback(known) && IsLoopback(askedUri)
                && string.Equals(askedUri.AbsoluteUri, asked, StringComparison.Ordinal)
                && string.Equals(known.Host, askedUri.Host, StringComparison.OrdinalIgnoreCase)
                && string.Equals(known.AbsolutePath, askedUri.AbsolutePath, StringComparison.Ordinal)
                && string.Equals(known.Query, askedUri.Query, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    // only an IP literal: a name like "localhost" can be made to point elsewhere
    private static bool IsLoopback(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttp && uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6
        && IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address);
}
