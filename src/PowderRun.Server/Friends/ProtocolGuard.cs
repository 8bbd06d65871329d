using System.Globalization;
using Microsoft.AspNetCore.Authentication;
using OpenIddict.Abstractions;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Friends;

/// <summary>
/// With the friends network on, a game request that names a player (ID=) is answered only with that
/// player's access token as a bearer header: 401 without one, 403 with another player's. Opening a
/// gift takes the token of the player it was sent to. A refused request changes nothing.
/// </summary>
public static class ProtocolGuard
{
    private const string OpenGift = "/ForGames/PowderRun/OpenGift.php";

    public static async Task CheckAsync(HttpContext context, RequestDelegate next)
    {
        var request = context.Request;
        var namesPlayer = request.Query.ContainsKey("ID");
        if (!request.Path.StartsWithSegments("/ForGames") || !namesPlayer)
        {
            await next(context);
            return;
        }
        var result = await context.AuthenticateAsync(FriendsNetwork.BearerScheme);
        if (result.Principal?.GetClaim(OpenIddictConstants.Claims.Subject) is not { } player)
        {
            await RefuseAsync(context, StatusCodes.Status401Unauthorized, "sign in first: this request needs the player's access token");
            return;
        }
        var ids = request.Query["ID"];
        if (request.Path.Equals(OpenGift, StringComparison.OrdinalIgnoreCase))
        {
            if (ids.Count == 1 && int.TryParse(ids[0], NumberStyles.None, CultureInfo.InvariantCulture, out var gift)
                && !(await context.RequestServices.GetRequiredService<IGameStore>().ListGiftsAsync(player)).Any(g => g.Id == gift))
            {
                await RefuseAsync(context, StatusCodes.Status404NotFound, $"no unopened gift {gift}");
                return;
            }
        }
        else if (ids.Count != 1 || ids[0] != player)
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
