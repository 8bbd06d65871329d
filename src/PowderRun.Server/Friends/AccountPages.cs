/*
 * Serves a signed-in player's account page and handles the forms on it: a new password, signing
 * out everywhere and deleting the account. Each POST handler reads its form first, then finds the
 * session's account, and only then hands the work to AccountService or AccountEnding. ShowAsync
 * draws the page for the GET route, and draws it again with status 400 and a message when a
 * password change or a deletion is refused. No state is held between requests; the paths below
 * serve both as routes and as form targets.
 */
using System.Text;

namespace PowderRun.Server.Friends;

/// <summary>The player's own account page: change the password, see the sessions and end them all.</summary>
public static class AccountPages
{
    public const string Path = "/account";
    public const string PasswordPath = "/account/password";
    public const string EndAllPath = "/account/sessions/end";
    public const string DeletePath = "/account/delete";

    public static void MapAccountPages(this IEndpointRouteBuilder app)
    {
        // The flag comes from the query string that the password handler's redirect adds. It only
        // selects a fixed sentence, so no text from the address reaches the page.
        app.MapGet(Path, (HttpContext context, AccountEnding ending, string? changed) => ShowAsync(context, ending,
            changed == "1" ? "Your password was changed, and every other session was signed out." : null, error: null));

        app.MapPost(PasswordPath, async (HttpContext context, AccountService accounts, AccountEnding ending) =>
        {
            if (await PageForms.ReadAsync(context) is not { } form)
            {
                return PageForms.Refused();
            }
            if (await PageSession.CurrentAsync(context) is not { } me)
            {
                return PageSession.ToSignIn(context);
            }
            // The service answers with the reason as text, or null once the new hash is saved, so
            // a non-null result means nothing changed and no session may be ended.
            if (await accounts.ChangePasswordAsync(me.Id, form["current_password"], form["new_password"]) is { } error)
            {
                return await ShowAsync(context, ending, note: null, error, StatusCodes.Status400BadRequest);
            }
            // whoever knew the old password is signed out everywhere but in this browser
            await ending.EndSessionsAsync(me.Id, keep: await WebSessionStore.CurrentKeyAsync(context));
            // Redirecting makes the browser fetch the page with a GET, so a reload does not post
            // the passwords again.
            return Results.Redirect(Path + "?changed=1");
        });

        MapDelete(app);

        app.MapPost(EndAllPath, async (HttpContext context, AccountEnding ending) =>
        {
            if (await PageForms.ReadAsync(context) is null)
            {
                return PageForms.Refused();
            }
            // A missing session is no error here: there is nothing to end, and the browser still
            // goes to the sign-in page. The account must be read before SignOutAsync, because its
            // id says whose sessions to end.
            if (await PageSession.CurrentAsync(context) is { } me)
            {
                await ending.EndSessionsAsync(me.Id, keep: null);
            }
            await PageSession.SignOutAsync(context);
            return Results.Redirect(PageSession.SignInPath);
        });
    }

    private static void MapDelete(IEndpointRouteBuilder app) =>
        app.MapPost(DeletePath, async (HttpContext context, AccountService accounts, AccountEnding ending) =>
        {
            if (await PageForms.ReadAsync(context) is not { } form)
            {
                return PageForms.Refused();
            }
            if (await PageSession.CurrentAsync(context) is not { } me)
            {
                return PageSession.ToSignIn(context);
            }
            // The browser sends "delete" only for a ticked box, and its own "required" check can
            // be skipped, so both are tested here. Without the tick the password is not even
            // hashed.
            if (form["confirm"] != "delete" || !await accounts.HasPasswordAsync(me.Id, form["password"]))
            {
                return await ShowAsync(context, ending, note: null, error: null, StatusCodes.Status400BadRequest,
                    deleteError: "To delete your account, give your password and tick the box.");
            }
            // Deletion comes before the sign-out and uses the id read above. The farewell page is
            // then built without an account, as none is left to show.
            await ending.DeleteAccountAsync(me.Id);
            await PageSession.SignOutAsync(context);
            return Html.Page("Account deleted", "<div class=\"card\"><h1>Your account was deleted</h1>"
                + "<p>Your name, picture, posts, friendships, gifts and runs are gone, and every session was signed out.</p></div>");
        });

    /// <summary>
    /// A null note, error or deleteError leaves its box out; error belongs to the password card and
    /// deleteError to the deletion card.
    /// </summary>
    private static async Task<IResult> ShowAsync(HttpContext context, AccountEnding ending, string? note, string? error,
        int status = StatusCodes.Status200OK, string? deleteError = null)
    {
        // The GET route does no session check of its own, so this one turns away visitors who are
        // not signed in.
        if (await PageSession.CurrentAsync(context) is not { } me)
        {
            return PageSession.ToSignIn(context);
        }
        var here = await WebSessionStore.CurrentKeyAsync(context);
        var body = new StringBuilder("<h1>Your account</h1>");
        if (note is not null)
        {
            body.Append("<div class=\"note\" role=\"status\">").Append(Html.E(note)).Append("</div>");
        }
        body.Append("<div class=\"card\"><h2>Change your password</h2>");
        if (error is not null)
        {
            body.Append("<div class=\"error\" role=\"alert\">").Append(Html.E(error)).Append("</div>");
        }
        // The field names must match the keys the POST handler reads: a renamed current_password
        // would arrive as null and be answered as a wrong password.
        body.Append("<form method=\"post\" action=\"").Append(PasswordPath).Append("\">").Append(Html.Antiforgery(context))
            .Append("<label for=\"current_password\">Current password</label>")
            .Append("<input type=\"password\" id=\"current_password\" name=\"current_password\" autocomplete=\"current-password\" required>")
            .Append("<label for=\"new_password\">New password (at least ").Append(AccountRules.MinPassword).Append(" characters)</label>")
            .Append("<input type=\"password\" id=\"new_password\" name=\"new_password\" autocomplete=\"new-password\" required>")
            .Append("<button type=\"submit\">Change password</button></form>")
            .Append("<p class=\"muted\">Changing it signs you out everywhere else, in the game too.</p></div>");

        body.Append("<div class=\"card\"><h2>Where you are signed in</h2><ul class=\"players\" id=\"sessions\">");
        // BrowsersAsync leaves out expired sessions and puts the most recently seen first.
        foreach (var browser in await ending.BrowsersAsync(me.Id))
        {
            body.Append("<li class=\"session\">").Append(browser.Key == here ? "<strong>This browser</strong>" : "A browser")
                .Append(" · ").Append(Html.E(browser.Browser.Length > 0 ? browser.Browser : "unnamed"))
                .Append(" · since ").Append(Html.Time(browser.CreatedAt)).Append("</li>");
        }
        foreach (var game in await ending.GamesAsync(me.Id))
        {
            // A grant without a creation date is listed as just "The game".
            body.Append("<li class=\"session\">The game")
                .Append(game.Since is { } since ? " · signed in " + Html.Time(since.ToUnixTimeMilliseconds()) : "").Append("</li>");
        }
        body.Append("</ul><form method=\"post\" action=\"").Append(EndAllPath).Append("\">").Append(Html.Antiforgery(context))
            .Append("<button type=\"submit\">Sign out everywhere</button></form></div>");

        body.Append("<div class=\"card\"><h2>Delete your account</h2>");
        if (deleteError is not null)
        {
            body.Append("<div class=\"error\" role=\"alert\">").Append(Html.E(deleteError)).Append("</div>");
        }
        // The id differs from the posted name: the handler reads "password", while the label needs
        // an id of its own on the page.
        body.Append("<p>This removes your name, picture, posts, friendships, gifts and runs for good.</p>")
            .Append("<form method=\"post\" action=\"").Append(DeletePath).Append("\">").Append(Html.Antiforgery(context))
            .Append("<label for=\"delete_password\">Password</label>")
            .Append("<input type=\"password\" id=\"delete_password\" name=\"password\" autocomplete=\"current-password\" required>")
            .Append("<label><input type=\"checkbox\" name=\"confirm\" value=\"delete\" required> I want my account deleted</label>")
            .Append("<button type=\"submit\">Delete my account</button></form></div>");
        return Html.Page("Your account", body.ToString(), me, status);
    }
}
