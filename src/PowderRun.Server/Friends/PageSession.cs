using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;

namespace PowderRun.Server.Friends;

/// <summary>The web pages' sign-in: an HttpOnly, SameSite cookie holding the player's id.</summary>
public static class PageSession
{
    public const string SignInPath = "/account/signin";

    /// <summary>The signed-in player, or null (also when the account is gone).</summary>
    public static async Task<Account?> CurrentAsync(HttpContext context)
    {
        var result = await context.AuthenticateAsync(CookieAuthenticationDefaults.AuthenticationScheme);
        return await context.RequestServices.GetRequiredService<AccountService>()
            .FindBySubjectAsync(result.Principal?.FindFirstValue(ClaimTypes.NameIdentifier));
    }

    public static Task SignInAsync(HttpContext context, Account account)
    {
        var identity = new ClaimsIdentity(
            [new Claim(ClaimTypes.NameIdentifier, account.IdText), new Claim(ClaimTypes.Name, account.FirstName)],
            CookieAuthenticationDefaults.AuthenticationScheme);
        return context.SignInAsync(CookieAuthenticationDefaults.AuthenticationScheme, new ClaimsPrincipal(identity),
            new AuthenticationProperties { IsPersistent = true });
    }

    public static Task SignOutAsync(HttpContext context) => context.SignOutAsync(CookieAuthenticationDefaults.AuthenticationScheme);

    /// <summary>Sends the browser to the sign-in page, to come back to this page afterwards.</summary>
    public static IResult ToSignIn(HttpContext context) =>
        Results.Redirect(SignInPath + "?returnUrl=" + Uri.EscapeDataString(context.Request.Path + context.Request.QueryString));

    /// <summary>The address to go back to if it is one of this server's own pages, else the feed.</summary>
    public static string LocalReturn(string? returnUrl) =>
        returnUrl is { Length: > 0 } url && url[0] == '/' && (url.Length == 1 || (url[1] != '/' && url[1] != '\\'))
            && !url.Any(char.IsControl)
                ? url
                : "/feed";
}
