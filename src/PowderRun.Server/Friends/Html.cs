using System.Text;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Antiforgery;

namespace PowderRun.Server.Friends;

/// <summary>The network's pages: one layout, and every text shown escaped.</summary>
public static class Html
{
    private const string Style = """
        body{margin:0;font-family:"DejaVu Sans",Arial,sans-serif;background:#eaf4fc;color:#0d1b3e}
        header{background:#0d1b3e;color:#fff;padding:12px 20px;display:flex;gap:18px;align-items:center}
        header a{color:#fff}header .brand{font-weight:bold;font-size:20px;margin-right:auto}
        main{max-width:640px;margin:24px auto;padding:0 16px}
        .card{background:#fff;border-radius:12px;padding:18px 20px;margin-bottom:16px;box-shadow:0 1px 4px #0d1b3e22}
        .card img.picture{max-width:100%;border-radius:8px;display:block;margin-bottom:10px}
        .avatar{width:40px;height:40px;border-radius:50%;vertical-align:middle;margin-right:10px}
        label{display:block;margin:12px 0 4px;font-weight:bold}
        input[type=text],input[type=password]{width:100%;box-sizing:border-box;padding:10px;font-size:16px;border:1px solid #9fb6cc;border-radius:8px}
        button{background:#d32f2f;color:#fff;border:0;border-radius:8px;padding:10px 18px;font-size:16px;cursor:pointer;margin-top:14px}
        button.quiet{background:#607d8b}
        .error{background:#ffebee;color:#b71c1c;border-radius:8px;padding:10px;margin-bottom:10px}
        .note{background:#e8f5e9;color:#1b5e20;border-radius:8px;padding:10px;margin-bottom:10px}
        .muted{color:#546e7a;font-size:14px}
        ul.players{list-style:none;padding:0}ul.players li{padding:6px 0}
        """;

    public static string E(string? text) => HtmlEncoder.Default.Encode(text ?? "");

    /// <summary>The address if it is an absolute http or https one (the only kind shown as a link or picture), else null.</summary>
    public static string? SafeUrl(string? text) =>
        Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.AbsoluteUri
            : null;

    // the pages run no script and may not be framed (so no button can be clicked through a disguise);
    // pictures may come from any web address, as posts link them
    private const string Policy =
        "default-src 'none'; img-src 'self' http: https:; style-src 'unsafe-inline'; frame-ancestors 'none'; base-uri 'none'";

    /// <summary>A whole page; <paramref name="body"/> is markup made with <see cref="E"/>.</summary>
    public static IResult Page(string title, string body, Account? signedIn = null, int status = StatusCodes.Status200OK)
    {
        return new PageResult(Build(title, body, signedIn), status);
    }

    private static string Build(string title, string body, Account? signedIn)
    {
        var html = new StringBuilder()
            .Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(E(title)).Append(" · PowderRun friends</title><style>").Append(Style).Append("</style></head><body>")
            .Append("<header><span class=\"brand\">PowderRun friends</span>");
        if (signedIn is not null)
        {
            html.Append("<a href=\"/feed\">Feed</a><a href=\"/notifications\">Notifications</a><a href=\"/account\">Account</a>")
                .Append("<span>").Append(E(signedIn.FirstName)).Append("</span>");
        }
        html.Append("</header><main>").Append(body).Append("</main></body></html>");
        return html.ToString();
    }

    private sealed class PageResult(string html, int status) : IResult
    {
        public Task ExecuteAsync(HttpContext context)
        {
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/html; charset=utf-8";
            context.Response.Headers.ContentSecurityPolicy = Policy;
            context.Response.Headers.XFrameOptions = "DENY";
            context.Response.Headers.CacheControl = "no-store";
            return context.Response.WriteAsync(html, Encoding.UTF8);
        }
    }

    public static string Hidden(string name, string? value) =>
        $"<input type=\"hidden\" name=\"{E(name)}\" value=\"{E(value)}\">";

    /// <summary>The form field that proves a post came from this server's own page.</summary>
    public static string Antiforgery(HttpContext context)
    {
        var tokens = context.RequestServices.GetRequiredService<IAntiforgery>().GetAndStoreTokens(context);
        return Hidden(tokens.FormFieldName, tokens.RequestToken);
    }

    public static string Avatar(string issuer, Account account) =>
        $"<img class=\"avatar\" alt=\"\" src=\"{E(issuer)}pictures/{account.Id}.png?size=80\">";

    public static string Time(long unixMs) =>
        E(DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToString("d MMM yyyy, HH:mm 'UTC'", System.Globalization.CultureInfo.InvariantCulture));
}
