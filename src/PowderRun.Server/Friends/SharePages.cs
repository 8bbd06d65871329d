/*
 * Maps two open GET routes: a landing page about the game, and the pictures that the page and
 * shared posts point to. The page reads the browser's session only to choose its links and header,
 * so it works signed in or out. Pictures are looked up by name in SharePictures.
 */
using PowderRun.Protocol;

namespace PowderRun.Server.Friends;

/// <summary>What a shared link opens: the page about the game, and the pictures posts and invites show.</summary>
public static class SharePages
{
    public const string LinkPage = ProtocolPaths.ShareLink;
    public const string Pictures = ProtocolPaths.SharePictures;

    public static void MapSharePages(this IEndpointRouteBuilder app)
    {
        app.MapGet(LinkPage, async (HttpContext context) =>
        {
            var me = await PageSession.CurrentAsync(context);
            var body = "<div class=\"card\"><img class=\"picture\" alt=\"PowderRun\" src=\"" + Pictures + "ZEMSkiIcon.png\">"
                + "<h1>PowderRun</h1><p>A downhill slalom game: race 250 slopes through the gates, beat your friends' times "
                + "and go for the gold.</p><p>Sign in to the friends network to see your friends' slopes and send them gifts of tries.</p>"
                + (me is null
                    ? "<p><a href=\"" + PageSession.SignInPath + "\">Sign in</a> or <a href=\"/account/create\">create an account</a></p>"
                    : "<p><a href=\"/feed\">Your feed</a> · <a href=\"/notifications\">Notifications</a></p>")
                + "</div>";
            return Html.Page("PowderRun", body, me);
        });

        app.MapGet(Pictures + "{file}", (HttpContext context, string file) =>
        {
            // The suffix test comes first, so cutting four characters cannot fail:
            // "ZEMSkiIcon.png" is looked up as "ZEMSkiIcon". The match is ordinal, so
            // "ZEMSkiIcon.PNG" gets 404.
            if (!file.EndsWith(".png", StringComparison.Ordinal) || SharePictures.Find(file[..^4]) is not { } png)
            {
                return Results.NotFound();
            }
            // Set only once a picture is found, so a 404 never carries it. Caches may keep a
            // picture for 86400 s, one day.
            context.Response.Headers.CacheControl = "public, max-age=86400";
            return Results.File(png, "image/png");
        });
    }
}
