using Microsoft.AspNetCore.DataProtection;

namespace PowderRun.Server.Friends;

/// <summary>
/// Who is playing on this browser: before the game is given a sign-in, the player either signed in
/// on the page just now or pressed "Continue as …" on it. A short-lived cookie, under the server's
/// data protection, remembers that answer for the one sign-in; it goes once the game has its code, so
/// two players sharing a computer each say who they are.
/// </summary>
public static class SignInConfirmation
{
    private const string CookieName = "powderrun.confirmed";
    private const string Purpose = "PowderRun.SignInConfirmation";
    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(15);

    public static void Confirm(HttpContext context, Account account) =>
        context.Response.Cookies.Append(CookieName, Protector(context).Protect(account.IdText, Lifetime), new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Lax,
            Secure = context.Request.IsHttps,
            MaxAge = Lifetime,
        });

    public static bool IsConfirmed(HttpContext context, Account account)
    {
        if (!context.Request.Cookies.TryGetValue(CookieName, out var value) || string.IsNullOrEmpty(value))
        {
            return false;
        }
        try
        {
            return Protector(context).Unprotect(value) == account.IdText;
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            return false;
        }
    }

    public static void Forget(HttpContext context) => context.Response.Cookies.Delete(CookieName);

    private static ITimeLimitedDataProtector Protector(HttpContext context) =>
        context.RequestServices.GetRequiredService<IDataProtectionProvider>().CreateProtector(Purpose).ToTimeLimitedDataProtector();
}
