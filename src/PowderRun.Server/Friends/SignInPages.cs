/*
 * Serves the browser side of signing in: the sign-in and account forms, the "Continue as" answer,
 * the final page and sign-out. Each POST handler here reads its form through PageForms first and
 * stops with a refusal when that gives null. A successful sign-in or new account remembers the
 * browser, opens the session, confirms who is playing and then redirects to returnUrl. That value
 * travels through the forms as a hidden field and between the two pages as a query parameter, so
 * the player ends up where the sign-in began.
 */
using System.Text;

namespace PowderRun.Server.Friends;

/// <summary>Sign in, create an account, answer friend requests on the way back to the game, sign out.</summary>
public static class SignInPages
{
    /// <summary>
    /// Used both as the route and as the action of the form that SignInForm builds, so the two
    /// cannot drift apart.
    /// </summary>
    public const string ContinuePath = "/account/continue";
    public const string SignedInPath = "/account/signed-in";

    public static void MapSignInPages(this IEndpointRouteBuilder app)
    {
        // Only this call passes signedIn, so the "Continue as" card shows on a plain visit and not
        // when the form comes back with an error.
        app.MapGet(PageSession.SignInPath, async (HttpContext context, string? returnUrl) =>
            SignInForm(context, returnUrl, userName: null, error: null, signedIn: await PageSession.CurrentAsync(context)));

        // "Continue as …": the one signed in on this browser is the one playing
        app.MapPost(ContinuePath, async (HttpContext context) =>
        {
            if (await PageForms.ReadAsync(context) is not { } form)
            {
                return PageForms.Refused();
            }
            // The session may have ended since the page was shown; the player then starts again at
            // the form. Escaping keeps returnUrl in one parameter: "/a?b=1&c=2" travels as
            // "%2Fa%3Fb%3D1%26c%3D2".
            if (await PageSession.CurrentAsync(context) is not { } me)
            {
                return Results.Redirect(PageSession.SignInPath + "?returnUrl=" + Uri.EscapeDataString(form["returnUrl"].ToString()));
            }
            // The confirmation cookie leaves with the redirect itself, so the browser already has
            // it when it asks for the next page.
            SignInConfirmation.Confirm(context, me);
            return Results.Redirect(PageSession.LocalReturn(form["returnUrl"]));
        });

        // where the game's sign-in ends in the browser
        app.MapGet(SignedInPath, async (HttpContext context) =>
        {
            // Can be null, for example when the page is opened without a session; the page then
            // leaves out the name but still says the sign-in is done.
            var me = await PageSession.CurrentAsync(context);
            var body = new StringBuilder("<div class=\"card hero\"><img src=\"/art/skier.svg\" alt=\"\"><h1>You are signed in</h1>");
            if (me is not null)
            {
                body.Append("<p>PowderRun is signed in as <strong>").Append(Html.E(me.FirstName)).Append("</strong>.</p>");
            }
            body.Append("<p>You can close this page and go back to PowderRun.</p></div>");
            return Html.Page("Signed in", body.ToString(), me);
        });

        app.MapPost(PageSession.SignInPath, async (HttpContext context, AccountService accounts, SignInThrottle throttle) =>
        {
            if (await PageForms.ReadAsync(context) is not { } form)
            {
                return PageForms.Refused();
            }
            // The normalized name is the key for the throttle and the known-browser check, so
            // spellings that normalize alike share one count. The name as typed goes to
            // VerifyAsync and back into the form.
            var name = AccountRules.Normalize(form["username"].ToString());
            var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
            // a held-back sign-in is answered before the password is hashed
            var known = KnownBrowser.IsKnownFor(context, name);
            // A null wait lets the attempt go on. A held-back attempt returns here without
            // reaching Failed, so it is not itself reported as a failure.
            if (throttle.Wait(name, address, known) is { } wait)
            {
                Operations.ServerMetrics.SignIn("held_back");
                // Rounded up so that nobody is told to return too early: 12.3 s becomes 13, and
                // the floor of 1 keeps a zero wait from reading "0 s". The header and the message
                // give the same number.
                var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
                context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return SignInForm(context, form["returnUrl"], form["username"],
                    $"Too many failed sign-ins. Please wait {seconds} s and try again.", StatusCodes.Status429TooManyRequests);
            }
            var account = await accounts.VerifyAsync(form["username"], form["password"]);
            // The one message covers every null result, so the page does not tell whether the
            // username or the password was wrong.
            if (account is null)
            {
                // Recorded under the same name and address that Wait is asked with, so this
                // failure can count against the next attempt.
                throttle.Failed(name, address);
                Operations.ServerMetrics.SignIn("wrong_password");
                return SignInForm(context, form["returnUrl"], form["username"], "Wrong username or password. Please try again.",
                    StatusCodes.Status401Unauthorized);
            }
            if (!known)
            {
                // the owner's own browser passes by the failures, which go on holding back everyone else
                throttle.Succeeded(name);
            }
            // Must stay after the check of known, which was read from the request: a first success
            // from a new browser still reports Succeeded, and later ones from it do not.
            KnownBrowser.Remember(context, name);
            Operations.ServerMetrics.SignIn("signed_in");
            await PageSession.SignInAsync(context, account);
            SignInConfirmation.Confirm(context, account);
            return Results.Redirect(PageSession.LocalReturn(form["returnUrl"]));
        });

        app.MapGet("/account/create", (HttpContext context, string? returnUrl) =>
            CreateForm(context, returnUrl, firstName: null, userName: null, error: null));

        app.MapPost("/account/create", async (HttpContext context, AccountService accounts) =>
        {
            if (await PageForms.ReadAsync(context) is not { } form)
            {
                return PageForms.Refused();
            }
            // Exactly one outcome is used: a null account means nothing to sign in to, and error
            // holds the text for the form.
            var (account, error) = await accounts.CreateAsync(form["first_name"], form["username"], form["password"]);
            if (account is null)
            {
                return CreateForm(context, form["returnUrl"], form["first_name"], form["username"], error,
                    StatusCodes.Status400BadRequest);
            }
            // Takes the account's stored normalized name, since the sign-in handler looks the
            // browser up by a normalized name. A new player's next sign-in here then counts as
            // coming from a known browser.
            KnownBrowser.Remember(context, account.NormalizedUserName);
            await PageSession.SignInAsync(context, account);
            SignInConfirmation.Confirm(context, account);
            return Results.Redirect(PageSession.LocalReturn(form["returnUrl"]));
        });

        app.MapGet(FriendRequestsPage.Path, FriendRequestsPage.ShowAsync);
        app.MapPost(FriendRequestsPage.Path, FriendRequestsPage.AnswerAsync);

        app.MapPost("/account/signout", async (HttpContext context) =>
        {
            // No field of the form is used; reading it only decides whether the request is
            // accepted, before the session is ended.
            if (await PageForms.ReadAsync(context) is null)
            {
                return PageForms.Refused();
            }
            await PageSession.SignOutAsync(context);
            return Results.Redirect(PageSession.SignInPath);
        });
    }

    /// <summary>
    /// Gives an empty string for null, so both forms can append it without a test. The text is
    /// encoded because it ends up inside markup.
    /// </summary>
    private static string ErrorBox(string? error) =>
        error is null ? "" : $"<div class=\"error\" role=\"alert\">{Html.E(error)}</div>";

    // a text field that keeps what was typed when the form comes back
    private static string TextField(string name, string label, string autocomplete, string? value) =>
        $"<label for=\"{name}\">{Html.E(label)}</label>"
        + $"<input type=\"text\" id=\"{name}\" name=\"{name}\" autocomplete=\"{autocomplete}\" required value=\"{Html.E(value)}\">";

    // with a browser signed in already, the page says as whom, and offers the form for another player
    private static IResult SignInForm(HttpContext context, string? returnUrl, string? userName, string? error,
        int status = StatusCodes.Status200OK, Account? signedIn = null)
    {
        var body = new StringBuilder("<div class=\"card\"><h1>Sign in to PowderRun</h1>");
        // Closes the first card and opens a second one for the password form, so the single
        // closing div at the end of the method fits both cases. The two forms post to different
        // paths, and each needs its own antiforgery field and returnUrl.
        if (signedIn is not null)
        {
            body.Append("<div class=\"signed-in\">").Append(Html.Avatar(signedIn)).Append("<p>Signed in as <strong>")
                .Append(Html.E(signedIn.FirstName)).Append("</strong> in this browser.</p></div>")
                .Append("<form method=\"post\" action=\"").Append(ContinuePath).Append("\">").Append(Html.Antiforgery(context))
                .Append(Html.Hidden("returnUrl", returnUrl)).Append("<button type=\"submit\" class=\"go\" id=\"continue\">Continue as ")
                .Append(Html.E(signedIn.FirstName)).Append("</button></form></div>")
                .Append("<div class=\"card\"><h2 id=\"another\">Not you? Use another account</h2>");
        }
        body.Append(ErrorBox(error));
        // The field names must match what the POST handler reads: username, password and
        // returnUrl. A typed username is filled in again after an error, the password never. In
        // the link, returnUrl is escaped for the URL first and then encoded for the attribute.
        body.Append("<form method=\"post\" action=\"").Append(PageSession.SignInPath).Append("\">")
            .Append(Html.Antiforgery(context)).Append(Html.Hidden("returnUrl", returnUrl))
            .Append(TextField("username", "Username", "username", userName))
            .Append("<label for=\"password\">Password</label>")
            .Append("<input type=\"password\" id=\"password\" name=\"password\" autocomplete=\"current-password\" required>")
            .Append("<button type=\"submit\">Sign in</button></form>")
            .Append("<p>New here? <a id=\"create\" href=\"/account/create?returnUrl=")
            .Append(Html.E(Uri.EscapeDataString(returnUrl ?? ""))).Append("\">Create an account</a></p></div>");
        return Html.Page("Sign in", body.ToString(), signedIn, status);
    }

    private static IResult CreateForm(HttpContext context, string? returnUrl, string? firstName, string? userName, string? error,
        int status = StatusCodes.Status200OK)
    {
        var body = new StringBuilder("<div class=\"card\"><h1>Create an account</h1>");
        body.Append(ErrorBox(error));
        // The minimum length shown comes from AccountRules, so the label follows a change of that
        // constant. As on the sign-in form, the password must be typed again after an error.
        body.Append("<form method=\"post\" action=\"/account/create\">")
            .Append(Html.Antiforgery(context)).Append(Html.Hidden("returnUrl", returnUrl))
            .Append(TextField("first_name", "First name", "given-name", firstName))
            .Append(TextField("username", "Username", "username", userName))
            .Append("<label for=\"password\">Password (at least ").Append(AccountRules.MinPassword).Append(" characters)</label>")
            .Append("<input type=\"password\" id=\"password\" name=\"password\" autocomplete=\"new-password\" required>")
            .Append("<button type=\"submit\">Create account</button></form>")
            .Append("<p>Already have one? <a href=\"").Append(PageSession.SignInPath).Append("?returnUrl=")
            .Append(Html.E(Uri.EscapeDataString(returnUrl ?? ""))).Append("\">Sign in</a></p></div>");
        // Passing status by name skips the account parameter, so this page is drawn without a
        // signed-in player even when the browser has a session.
        return Html.Page("Create an account", body.ToString(), status: status);
    }
}
