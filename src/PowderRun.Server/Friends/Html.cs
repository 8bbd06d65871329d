/*
 * Builds complete HTML pages as strings. A caller assembles a body from the fragment helpers and
 * passes it to Page, which wraps it in the shared head, style, header and foot and returns a
 * result that writes status, headers and markup when the framework executes it. Addresses for
 * links and pictures go through OwnPath, whose answer decides between a live element and plain
 * text or nothing. The body is inserted as it stands, so encoding has to happen while it is
 * assembled. The class holds only constants, and whatever depends on the request comes in as an
 * argument.
 */
using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Antiforgery;

namespace PowderRun.Server.Friends;

/// <summary>The network's pages: one layout, and every text shown escaped.</summary>
public static class Html
{
    // the game's palette, font and art: navy on snow, red buttons, rounded panels
    private const string Style = """
        :root{--navy:#1b2a4a;--deep:#14213b;--snow:#e6f2fb;--shade:#cfe6f7;--ice:#9ec3e6;--red:#d83a3a;--blue:#2e6fd8;--green:#2f8f4e;--gold:#e8b530}
        *{box-sizing:border-box}
        html{background:linear-gradient(var(--shade),var(--snow) 260px) var(--snow)}
        body{margin:0;min-height:100vh;display:flex;flex-direction:column;font-family:"DejaVu Sans",Verdana,Arial,sans-serif;color:var(--navy)}
        header{background:var(--navy);color:#fff;padding:10px 16px;display:flex;flex-wrap:wrap;gap:8px 14px;align-items:center;border-bottom:4px solid var(--ice)}
        header .brand{display:flex;align-items:center;gap:10px;font-weight:bold;font-size:20px;margin-right:auto;color:#fff;text-decoration:none}
        header .brand img{width:36px;height:36px}
        header nav{display:flex;flex-wrap:wrap;gap:8px;align-items:center}
        header nav a{color:#fff;text-decoration:none;padding:6px 12px;border-radius:999px;background:#ffffff22}
        header .who{color:var(--ice);font-size:15px}
        main{flex:1;width:100%;max-width:640px;margin:18px auto 0;padding:0 14px 24px}
        h1{font-size:26px;margin:6px 0 14px}h2{font-size:19px;margin:22px 0 10px}
        .card{background:#fff;border-radius:16px;padding:16px 18px;margin-bottom:14px;border:2px solid var(--shade);box-shadow:0 3px 0 var(--ice);overflow-wrap:anywhere}
        .card img.picture{width:100%;max-width:600px;height:auto;border-radius:10px;display:block;margin-bottom:10px}
        .card h2{margin:4px 0 8px}
        .by{display:flex;align-items:center;gap:10px;margin-bottom:8px}
        .avatar{width:40px;height:40px;border-radius:50%;vertical-align:middle;margin-right:10px;border:2px solid var(--ice)}
        .by .avatar,.signed-in .avatar{margin-right:0}
        label{display:block;margin:12px 0 4px;font-weight:bold}
        ul.players label{display:flex;align-items:center;gap:8px;margin:0;font-weight:normal}
        input[type=text],input[type=password],input[type=search]{width:100%;padding:11px;font-size:16px;font-family:inherit;color:var(--navy);border:2px solid var(--ice);border-radius:10px;background:#fff}
        input[type=checkbox]{width:22px;height:22px}
        a{color:var(--blue)}
        a:focus,button:focus,input:focus{outline:3px solid var(--gold);outline-offset:2px}
        button{display:inline-block;background:var(--red);color:#fff;border:0;border-radius:999px;padding:11px 22px;font-size:16px;font-weight:bold;font-family:inherit;cursor:pointer;margin:12px 8px 0 0;box-shadow:0 3px 0 #a52626}
        button.quiet{background:#5a6b84;box-shadow:0 3px 0 #3e4b5e}
        button.go{background:var(--green);box-shadow:0 3px 0 #1f6637}
        .friend-request form{display:inline}
        .error{background:#fde8e8;color:#8f1d1d;border:2px solid #f3b4b4;border-radius:10px;padding:10px;margin-bottom:10px}
        .note{background:#e3f4e8;color:#1b5e31;border:2px solid #b5dfc2;border-radius:10px;padding:10px;margin-bottom:10px}
        .muted{color:#4b5d78;font-size:14px}
        .outside{color:#4b5d78;font-size:14px}.outside .host{font-weight:bold;color:var(--navy)}
        .signed-in{display:flex;align-items:center;gap:12px}
        ul.players{list-style:none;padding:0;margin:8px 0}ul.players li{padding:6px 0;border-bottom:1px solid var(--shade)}
        .hero{text-align:center}.hero img{width:120px;height:120px}
        .scenery{height:96px;display:flex;justify-content:space-between;align-items:flex-end;padding:0 10px}
        .scenery img{height:84px}.scenery img.small{height:56px}
        @media (max-width:480px){h1{font-size:22px}header .brand{font-size:18px}.card{padding:14px}.scenery img{height:60px}.scenery img.small{height:40px}}
        """;

    // trees and gates along the foot of every page, as on the slopes
    private const string Scenery =
        "<div class=\"scenery\" aria-hidden=\"true\"><img src=\"/art/tree_fir.svg\" alt=\"\"><img class=\"small\" src=\"/art/gate_red.svg\" alt=\"\">"
        + "<img class=\"small\" src=\"/art/tree_pine.svg\" alt=\"\"><img class=\"small\" src=\"/art/gate_blue.svg\" alt=\"\">"
        + "<img src=\"/art/tree_fir.svg\" alt=\"\"></div>";

    /// <summary>
    /// Encodes the characters that matter both in element text and inside a quoted attribute, so
    /// one method serves both: a"b&lt;c becomes a&amp;quot;b&amp;lt;c. Null gives an empty string.
    /// Encode a value once only, since a second pass turns &amp;lt; into &amp;amp;lt; and the
    /// reader sees the entity.
    /// </summary>
    public static string E(string? text) => HtmlEncoder.Default.Encode(text ?? "");

    /// <summary>The address if it is an absolute http or https one, else null.</summary>
    public static string? SafeUrl(string? text) =>
        Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.AbsoluteUri
            : null;

    /// <summary>
    /// The address as a path on this server when it points here (a path of its own, or an http or
    /// https address of this server), else null: pictures are shown, and links followed, only there.
    /// </summary>
    public static string? OwnPath(HttpContext context, string? text)
    {
        // Trimming comes first because the checks below look at fixed positions: " /feed" has to
        // be seen as starting with a slash.
        text = text?.Trim();
        // Control characters are refused anywhere in the text, because browsers drop tabs and line
        // breaks when they read an address: a slash, a tab and "/host" would pass the
        // second-character test below yet be read as "//host".
        if (string.IsNullOrEmpty(text) || text.Any(char.IsControl))
        {
            return null;
        }
        if (text[0] == '/')
        {
            // A lone "/" is accepted before text[1] is read, which would be out of range for it.
            // "//host/x" and "/\host/x" give null, as browsers take both for an address on another
            // host; "/feed?x=1" comes back unchanged.
            return text.Length == 1 || (text[1] != '/' && text[1] != '\\') ? text : null;
        }
        // SafeUrl limits the scheme to http and https, and the second parse supplies the Uri whose
        // parts are compared below. Text without a scheme or a leading slash, such as "feed", ends
        // here with null.
        if (SafeUrl(text) is null || !Uri.TryCreate(text, UriKind.Absolute, out var uri))
        {
            return null;
        }
        // The Uri constructor throws on text that is not an absolute address, so PublicAddress.Of
        // has to return one.
        var here = new Uri(PublicAddress.Of(context));
        return string.Equals(uri.Authority, here.Authority, StringComparison.OrdinalIgnoreCase)
            || string.Equals(uri.Authority, context.Request.Host.Value, StringComparison.OrdinalIgnoreCase)
                ? uri.PathAndQuery
                : null;
    }

    /// <summary>A link: followed when it is this server's, else shown as plain text naming its host; "" for no address.</summary>
    public static string Link(HttpContext context, string? address, string text)
    {
        // OwnPath is asked first because SafeUrl would also accept a full address of this server,
        // which would then be shown as an outside one.
        if (OwnPath(context, address) is { } path)
        {
            return $"<a href=\"{E(path)}\">{E(text)}</a>";
        }
        // The outside address is parsed again only to get its host for display. An address that
        // SafeUrl refuses, such as a mailto one, yields an empty string, and the link's text
        // disappears with it.
        return SafeUrl(address) is { } outside && Uri.TryCreate(outside, UriKind.Absolute, out var uri)
            ? $"<span class=\"outside\">{E(text)} on <span class=\"host\">{E(uri.Host)}</span>, outside PowderRun: {E(outside)}</span>"
            : "";
    }

    /// <summary>A picture of this server's, or "" for one from anywhere else.</summary>
    public static string Picture(HttpContext context, string? address) =>
        OwnPath(context, address) is { } path ? $"<img class=\"picture\" alt=\"\" src=\"{E(path)}\">" : "";

    // the pages run no script and may not be framed (so no button can be clicked through a disguise);
    // pictures come only from this server
    private const string Policy =
        "default-src 'none'; img-src 'self'; style-src 'unsafe-inline'; frame-ancestors 'none'; base-uri 'none'";

    /// <summary>A whole page; <paramref name="body"/> is markup made with <see cref="E"/>.</summary>
    public static IResult Page(string title, string body, Account? signedIn = null, int status = StatusCodes.Status200OK)
    {
        // The markup is built at once, while the status and headers wait until the result is
        // executed.
        return new PageResult(Build(title, body, signedIn), status);
    }

    /// <summary>
    /// Title and first name are encoded here; body is not, and encoding it here would show its tags
    /// as text.
    /// </summary>
    private static string Build(string title, string body, Account? signedIn)
    {
        var html = new StringBuilder()
            .Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<link rel=\"icon\" href=\"/art/app_icon.svg\">")
            .Append("<title>").Append(E(title)).Append(" · PowderRun</title><style>").Append(Style).Append("</style></head><body>")
            .Append("<header><a class=\"brand\" href=\"/ForGames/PowderRun/FacebookLink.php\"><img src=\"/art/app_icon.svg\" alt=\"\">PowderRun friends</a>");
        // Without an account the header holds only the brand link.
        if (signedIn is not null)
        {
            html.Append("<nav><a href=\"/feed\">Feed</a><a href=\"/notifications\">Notifications</a><a href=\"/account\">Account</a>")
                .Append("<span class=\"who\">").Append(E(signedIn.FirstName)).Append("</span></nav>");
        }
        // Closes the header opened above, so it has to run with or without the navigation.
        html.Append("</header><main>").Append(body).Append("</main>").Append(Scenery).Append("</body></html>");
        return html.ToString();
    }

    private sealed class PageResult(string html, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            // Status and headers must be set before the body is written, since they can't change
            // once the response has started.
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/html; charset=utf-8";
            context.Response.Headers.ContentSecurityPolicy = Policy;
            // Says the same as frame-ancestors in the policy, for browsers that don't know that
            // directive. Assigning replaces the SAMEORIGIN value the antiforgery service sets by
            // default when a form took a token.
            context.Response.Headers.XFrameOptions = "DENY";
            // A page may carry a player's name and a form token, so no cache may keep a copy.
            context.Response.Headers.CacheControl = "no-store";
            return context.Response.WriteAsync(html, Encoding.UTF8);
        }
    }

    /// <summary>
    /// Both parts are encoded for the double quotes around them; a null value posts as an empty
    /// field.
    /// </summary>
    public static string Hidden(string name, string? value) =>
        $"<input type=\"hidden\" name=\"{E(name)}\" value=\"{E(value)}\">";

    /// <summary>The form field that proves a post came from this server's own page.</summary>
    public static string Antiforgery(HttpContext context)
    {
        // This call may also set the cookie that pairs with the field, so it must run before the
        // response starts. Calling it while the body is assembled meets that.
        var tokens = context.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(context);
        return Hidden(tokens.FormFieldName, tokens.RequestToken);
    }

    /// <summary>
    /// Asks for 80 pixels where the stylesheet shows 40, which keeps the picture sharp on dense
    /// screens.
    /// </summary>
    public static string Avatar(Account account) =>
        $"<img class=\"avatar\" alt=\"\" src=\"/pictures/{account.Id}.png?size=80\">";

    /// <summary>
    /// The value converts at offset zero, so the literal UTC label holds: 90000000 gives "2 Jan
    /// 1970, 01:00 UTC". The invariant culture keeps month names English whatever the server's
    /// locale. A value outside the years 1 to 9999 throws.
    /// </summary>
    public static string Time(long unixMs) =>
        E(DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToString("d MMM yyyy, HH:mm 'UTC'", System.Globalization.CultureInfo.InvariantCulture));
}
