/*
 * Draws the friend requests waiting for the signed-in player and takes the answers. ShowAsync
 * builds the page from the cards of RowsAsync and a Not now form; each form names Path as its
 * action and carries the return address and an answer of accept, decline or later, which
 * AnswerAsync reads. AnswerAsync changes the graph, comes back here while requests remain, and
 * otherwise sets a cookie with the account's id and moves on. Seen compares that cookie with an
 * account, and Forget deletes it.
 */
using System.Globalization;
using System.Text;
using Microsoft.EntityFrameworkCore;

namespace PowderRun.Server.Friends;

/// <summary>
/// The friend requests waiting for the player, with Accept and Not now: shown on the way back to the
/// game after signing in, and reachable from the notifications.
/// </summary>
public static class FriendRequestsPage
{
    public const string Path = "/account/requests";

    // set once the player has answered, so the sign-in goes on to the game
    private const string SeenCookie = "powderrun.requests_seen";

    /// <summary>
    /// The cookie holds an account id instead of a plain flag, so the answer of one player does not
    /// count for another who signs in with the same browser. A missing cookie reads as null and
    /// matches no id.
    /// </summary>
    public static bool Seen(HttpContext context, Account account) =>
        context.Request.Cookies[SeenCookie] == account.IdText;

    /// <summary>
    /// This changes the response only: Seen reads the request's cookies, so within the same request
    /// it still gives the old result.
    /// </summary>
    public static void Forget(HttpContext context) => context.Response.Cookies.Delete(SeenCookie);

    public static async Task<IResult> ShowAsync(HttpContext context, FriendGraph graph, FriendsDb db, string? returnUrl)
    {
        if (await PageSession.CurrentAsync(context) is not { } me)
        {
            return PageSession.ToSignIn(context);
        }
        var pending = await graph.PendingForAsync(me.Id);
        if (pending.Count == 0)
        {
            return Results.Redirect(PageSession.LocalReturn(returnUrl));
        }
        var body = new StringBuilder("<h1>Friend requests</h1>");
        body.Append(await RowsAsync(context, db, pending, returnUrl));
        // This form has no request id, and "later" fails the accept or decline test in
        // AnswerAsync, so it only sets the cookie and leaves the requests waiting.
        body.Append("<form method=\"post\" action=\"").Append(Path).Append("\">").Append(Html.Antiforgery(context))
            .Append(Html.Hidden("returnUrl", returnUrl)).Append(Html.Hidden("answer", "later"))
            .Append("<button type=\"submit\" class=\"quiet\">Not now</button></form>");
        return Html.Page("Friend requests", body.ToString(), me);
    }

    /// <summary>One card per request, each with its Accept and Decline buttons posting back to this page.</summary>
    public static async Task<string> RowsAsync(HttpContext context, FriendsDb db, IReadOnlyList<FriendRequest> pending, string? returnUrl)
    {
        // Ids are gathered first so that senders and invites take one query each, however many
        // requests wait.
        var senderIds = pending.Select(r => r.FromId).ToList();
        var inviteIds = pending.Where(r => r.InviteId is not null).Select(r => r.InviteId!.Value).ToList();
        var senders = await db.Accounts.AsNoTracking().Where(a => senderIds.Contains(a.Id)).ToDictionaryAsync(a => a.Id);
        var invites = await db.Invites.AsNoTracking().Where(i => inviteIds.Contains(i.Id)).ToDictionaryAsync(i => i.Id);
        var body = new StringBuilder();
        foreach (var request in pending)
        {
            if (!senders.TryGetValue(request.FromId, out var sender))
            {
                continue;
            }
            body.Append("<div class=\"card friend-request\">").Append(Html.Avatar(sender))
                .Append("<strong>").Append(Html.E(sender.FirstName)).Append("</strong> wants to be your friend.");
            if (request.InviteId is { } inviteId && invites.TryGetValue(inviteId, out var invite))
            {
                body.Append(InviteCard(context, invite));
            }
            // Each button has a form of its own, as the hidden answer field is what tells Accept
            // from Decline.
            foreach (var (answer, label, look) in new[] { ("accept", "Accept", "go"), ("decline", "Decline", "quiet") })
            {
                body.Append("<form method=\"post\" action=\"").Append(Path).Append("\">").Append(Html.Antiforgery(context))
                    .Append(Html.Hidden("returnUrl", returnUrl)).Append(Html.Hidden("answer", answer))
                    .Append(Html.Hidden("request", request.Id.ToString(CultureInfo.InvariantCulture)))
                    .Append("<button type=\"submit\" class=\"").Append(look).Append("\">").Append(label).Append("</button></form>");
            }
            body.Append("</div>");
        }
        return body.ToString();
    }

    public static async Task<IResult> AnswerAsync(HttpContext context, FriendGraph graph)
    {
        if (await PageForms.ReadAsync(context) is not { } form)
        {
            return PageForms.Refused();
        }
        if (await PageSession.CurrentAsync(context) is not { } me)
        {
            return PageSession.ToSignIn(context);
        }
        string? returnUrl = form["returnUrl"];
        var answer = form["answer"].ToString();
        // NumberStyles.None takes digits only. A missing or malformed id is handled like "later":
        // the graph is not touched and the cookie is set.
        if (answer is "accept" or "decline" && long.TryParse(form["request"], NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            // The sender is looked up before the answer is applied, because an answered request
            // may no longer be in the pending list. An id that is not pending for this player
            // gives null.
            var from = (await graph.PendingForAsync(me.Id)).FirstOrDefault(r => r.Id == id)?.FromId;
            var done = answer == "accept" ? await graph.AcceptAsync(me.Id, id) : await graph.DeclineAsync(me.Id, id);
            // from the notifications the player goes back there and is told what was done
            if (PageSession.LocalReturn(returnUrl) == NetworkPages.NotificationsPath)
            {
                // Accepting a request from player 42 adds "?accepted=42"; a failed answer or an
                // unknown sender adds nothing. This way out leaves the seen cookie unset.
                return Results.Redirect(NetworkPages.NotificationsPath + (done && from is { } who
                    ? $"?{(answer == "accept" ? "accepted" : "declined")}={who.ToString(CultureInfo.InvariantCulture)}" : ""));
            }
            // The cookie has to wait for the last answer, or the requests still open would count
            // as seen. The return address is escaped because it travels inside another query
            // string.
            if ((await graph.PendingForAsync(me.Id)).Count > 0)
            {
                return Results.Redirect(Path + "?returnUrl=" + Uri.EscapeDataString(returnUrl ?? ""));
            }
        }
        context.Response.Cookies.Append(SeenCookie, me.IdText, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Lax,
            Secure = context.Request.IsHttps,
        });
        return Results.Redirect(PageSession.LocalReturn(returnUrl));
    }

    /// <summary>
    /// The invite's card: its picture only when it is this server's, its link followed only when it is
    /// this server's (and never shown as a bare address), an outside one shown as text with its host.
    /// </summary>
    public static string InviteCard(HttpContext context, Invite invite)
    {
        var card = new StringBuilder("<div class=\"invite\">");
        card.Append(Html.Picture(context, invite.Picture));
        // Title and description are plain text and must go through Html.E, while Html.Picture and
        // Html.Link return markup that is added as it is.
        card.Append("<p><strong>").Append(Html.E(invite.Title)).Append("</strong></p><p>").Append(Html.E(invite.Description)).Append("</p>");
        if (Html.Link(context, invite.Link, Html.OwnPath(context, invite.Link) is null ? "Link" : "About PowderRun") is { Length: > 0 } link)
        {
            card.Append("<p>").Append(link).Append("</p>");
        }
        return card.Append("</div>").ToString();
    }
}
