using Microsoft.AspNetCore.DataProtection;

namespace PowderRun.Server.Friends;

/// <summary>
/// A cookie left in a browser where an account's owner signed in, naming the account (its normalised user name) under the
/// server's data protection: a stranger cannot make one, and with it the owner's sign-in is not held
/// back by the stranger's failed guesses.
/// </summary>
public static class KnownBrowser
{
    private const string CookieName = "powderrun.known";
    private const string Purpose = "PowderRun.KnownBrowser";
    private static readonly TimeSpan Lifetime = TimeSpan.FromDays(365);

    public static bool IsKnownFor(HttpContext context, string normalizedName)
    {
        if (!context.Request.Cookies.TryGetValue(CookieName, out var value) || string.IsNullOrEmpty(value))
        {
            return false;
        }
        try
        {
            return Protector(context).Unprotect(value).Split('\n').Contains(normalizedName, StringComparer.Ordinal);
        }
        catch (System.Security.Cryptography.CryptographicException)
        {
            return false;
        }
    }

    /// <summary>Adds the account to the browser's cookie (a shared computer keeps the last few).</summary>
    public static void Remember(HttpContext context, string normalizedName)
    {
        var names = new List<string>();
        if (context.Request.Cookies.TryGetValue(CookieName, out var value) && !string.IsNullOrEmpty(value))
        {
            try
            {
                names.AddRange(Protector(context).Unprotect(value).Split('\n', StringSplitOptions.RemoveEmptyEntries));
            }
            catch (System.Security.Cryptography.CryptographicException)
            {
                // a cookie of an older key or a forged one is replaced
            }
        }
        names.Remove(normalizedName);
        names.Insert(0, normalizedName);
        context.Response.Cookies.Append(CookieName, Protector(context).Protect(string.Join('\n', names.Take(5))), new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            MaxAge = Lifetime,
            Path = "/account",
        });
    }

    private static IDataProtector Protector(HttpContext context) =>
        context.RequestServices.GetRequiredService<IDataProtectionProvider>().CreateProtector(Purpose);
}
