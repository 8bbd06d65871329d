using Microsoft.AspNetCore.Authentication;
using OpenIddict.Abstractions;
using PowderRun.Server.Protocol;
using PowderRun.Protocol;

namespace PowderRun.Server.Friends;

/// <summary>
/// With the friends network on, a game request that names a player (ID=) is answered only with that
/// player's access token as a bearer header: 401 without one, 403 with another player's. A refused
/// request changes nothing.
/// </summary>
public static class ProtocolGuard
{
    public static async Task CheckAsync(HttpContext context, RequestDelegate next)
    {
        var request = context.Request;
        var query = QueryText.Of(request);
        if (!request.Path.StartsWithSegments(ProtocolPaths.Root) || !query.Has(ProtocolKeys.Id))
        {
            await next(context);
            return;
        }
        // the token validation reads the request in a step of its own before it can authenticate it;
        // only that one scheme's step runs here, not every sign-in handler's
        var handlers = context.RequestServices.GetRequiredService<IAuthenticationHandlerProvider>();
        if (await handlers.GetHandlerAsync(context, FriendsNetwork.BearerScheme) is IAuthenticationRequestHandler validation
            && await validation.HandleRequestAsync())
        {
            return;
        }
        var result = await context.AuthenticateAsync(FriendsNetwork.BearerScheme);
        if (result.Principal?.GetClaim(OpenIddictConstants.Claims.Subject) is not { } player)
        {
            await RefuseAsync(context, StatusCodes.Status401Unauthorized, "sign in first: this request needs the player's access token");
            return;
        }
        if (query.Find(ProtocolKeys.Id, out var id) != 1 || !id.Span.SequenceEqual(player))
        {
            await RefuseAsync(context, StatusCodes.Status403Forbidden, "this access token is another player's");
            return;
        }
        await next(context);
    }

    private static Task RefuseAsync(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        if (status == StatusCodes.Status401Unauthorized)
        {
            context.Response.Headers.WWWAuthenticate = "Bearer";
        }
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(message);
    }
}
