/*
 * Builds the signed-in player's web pages as HTML on the server and handles the invite form. The
 * GET handlers first ask PageSession for the player and redirect to sign-in when there is none;
 * then they load their rows, append markup to a StringBuilder and hand it to Html.Page. Names and
 * message texts go through Html.E before they join the markup, and a new piece of text must do the
 * same. The invite's link, title, description and picture live in no server state between
 * requests: the dialog takes them from its query, repeats them as hidden fields, and
 * SendInviteAsync reads them from the posted form.
 */
using System.Globalization;
using System.Text;
using Microsoft.EntityFrameworkCore;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Friends;

/// <summary>The signed-in player's pages: the feed, the notifications, and the invite dialog the game opens.</summary>
public static class NetworkPages
{
    /// <summary>
    /// Route of both the dialog's GET and its POST, and also the target of the two forms and of the
    /// link back, so they move together when it changes.
    /// </summary>
    public const string InviteDialog = "/dialog/invite";
    public const string NotificationsPath = "/notifications";

    /// <summary>
    /// The invite path is mapped twice and told apart by verb: GET shows the dialog, POST sends the
    /// invites.
    /// </summary>
    public static void MapNetworkPages(this IEndpointRouteBuilder app)
    {
        app.MapGet("/feed", FeedAsync);
        app.MapGet(NotificationsPath, NotificationsAsync);
        app.MapGet(InviteDialog, InviteDialogAsync);
        app.MapPost(InviteDialog, SendInviteAsync);
    }

    private static async Task<IResult> FeedAsync(HttpContext context, NetworkMessages messages, FriendsDb db)
    {
        if (await PageSession.CurrentAsync(context) is not { } me)
        {
            return PageSession.ToSignIn(context);
        }
        var posts = await messages.FeedAsync(me.Id);
        // Distinct ids let one query fetch the authors, however many posts they wrote. A post
        // whose account is not found is still shown, only without the avatar, name and time.
        var authorIds = posts.Select(p => p.OwnerId).Distinct().ToList();
        var authors = await db.Accounts.AsNoTracking().Where(a => authorIds.Contains(a.Id)).ToDictionaryAsync(a => a.Id);
        var body = new StringBuilder("<h1>").Append(Html.E(me.FirstName)).Append("’s feed</h1>");
        if (posts.Count == 0)
        {
            body.Append("<div class=\"card\"><p>Nothing here yet. Share a result from PowderRun, or invite friends: "
                + "your posts and your friends’ show here.</p></div>");
        }
        foreach (var post in posts)
        {
            body.Append("<article class=\"card post\">");
            if (authors.TryGetValue(post.OwnerId, out var author))
            {
                // The player's own posts are signed "You" but keep the account's avatar.
                body.Append("<div class=\"by\">").Append(Html.Avatar(author)).Append("<strong>")
                    .Append(Html.E(post.OwnerId == me.Id ? "You" : author.FirstName)).Append("</strong><span class=\"muted\">")
                    .Append(Html.Time(post.CreatedAt)).Append("</span></div>");
            }
            body.Append(Html.Picture(context, post.Picture));
            // An empty name gets a general title, so the heading, which may also be the link,
            // always has text.
            var title = post.Name.Length > 0 ? post.Name : "A post from PowderRun";
            // Only a link that Html.OwnPath accepts turns the title itself into a link. For any
            // other the title stays plain text, and a separate "Shared link" line follows the
            // description if Html.Link returns markup for it.
            body.Append("<h2>").Append(Html.OwnPath(context, post.Link) is not null ? Html.Link(context, post.Link, title) : Html.E(title))
                .Append("</h2>");
            if (post.Caption.Length > 0)
            {
                body.Append("<p class=\"muted\">").Append(Html.E(post.Caption)).Append("</p>");
            }
            body.Append("<p>").Append(Html.E(post.Description)).Append("</p>");
            if (Html.OwnPath(context, post.Link) is null && Html.Link(context, post.Link, "Shared link") is { Length: > 0 } outside)
            {
                body.Append("<p>").Append(outside).Append("</p>");
            }
            body.Append("</article>");
        }
        body.Append(SignOutForm(context));
        return Html.Page("Feed", body.ToString(), me);
    }

    /// <summary>
    /// The accepted and declined values come from the query string and hold the id of the player
    /// whose request was just answered; they only choose the note at the top.
    /// </summary>
    private static async Task<IResult> NotificationsAsync(HttpContext context, NetworkMessages messages, FriendGraph graph,
        FriendsDb db, IGameStore store, string? accepted, string? declined)
    {
        if (await PageSession.CurrentAsync(context) is not { } me)
        {
            return PageSession.ToSignIn(context);
        }
        var body = new StringBuilder("<h1>Notifications</h1>");
        // what the player just answered, in words
        if (long.TryParse(accepted ?? declined, NumberStyles.None, CultureInfo.InvariantCulture, out var answeredId)
            && await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.Id == answeredId) is { } answered)
        {
            body.Append("<div class=\"note\" role=\"status\">").Append(accepted is not null
                ? $"You and {Html.E(answered.FirstName)} are now friends in PowderRun."
                : $"You declined {Html.E(answered.FirstName)}’s friend request.").Append("</div>");
        }
        // Ordering by id descending puts the highest ids first, and the page shows 20 at most. The
        // heading is left out when there are none, unlike the sections below, which say that they
        // are empty.
        var notices = await db.Notices.AsNoTracking().Where(n => n.ToId == me.Id).OrderByDescending(n => n.Id).Take(20).ToListAsync();
        if (notices.Count > 0)
        {
            body.Append("<h2>News from friends</h2>");
            foreach (var notice in notices)
            {
                body.Append("<div class=\"card notice\"><p><strong>").Append(Html.E(notice.Text)).Append("</strong></p><p class=\"muted\">")
                    .Append(Html.Time(notice.CreatedAt)).Append("</p></div>");
            }
        }
        var pending = await graph.PendingForAsync(me.Id);
        body.Append("<h2>Friend requests</h2>");
        body.Append(pending.Count == 0 ? "<p class=\"muted\">No friend requests.</p>"
            : await FriendRequestsPage.RowsAsync(context, db, pending, NotificationsPath));

        var requests = await messages.AppRequestsToAsync(me.Id);
        var gifts = await store.ListGiftsAsync(me.IdText);
        // Requests hold the sender as a number and gifts as text, so gift senders are parsed to
        // let one query cover both. Text that is not a plain number becomes -1 instead of failing
        // the page.
        var senderIds = requests.Select(r => r.FromId)
            .Concat(gifts.Select(g => long.TryParse(g.From, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : -1))
            .Distinct().ToList();
        // Keyed by the id as text, because gift.From is looked up as it stands; a request's
        // numeric FromId is formatted with the invariant culture to match.
        var senders = await db.Accounts.AsNoTracking().Where(a => senderIds.Contains(a.Id)).ToDictionaryAsync(a => a.IdText);

        body.Append("<h2>Gifts waiting in the game</h2>");
        if (gifts.Count == 0)
        {
            body.Append("<p class=\"muted\">No gifts waiting.</p>");
        }
        foreach (var gift in gifts)
        {
            // The game's own sender is tested before the accounts are consulted, and a sender with
            // no account found falls back to "A player".
            var from = gift.From == DemoPlayers.GameSender ? "Zemora" : senders.TryGetValue(gift.From, out var sender) ? sender.FirstName : "A player";
            // Type 0 is counted in tries: quantity 1 reads "a try" and quantity 3 reads "3 tries".
            // Other types read "a gift", whatever their quantity.
            body.Append("<div class=\"card gift\"><strong>").Append(Html.E(from)).Append("</strong> sent you ")
                .Append(gift.Type == 0 ? Html.E(gift.Quantity == 1 ? "a try" : $"{gift.Quantity} tries") : "a gift")
                .Append(". Open it in PowderRun.</div>");
        }

        body.Append("<h2>Requests from friends</h2>");
        if (requests.Count == 0)
        {
            body.Append("<p class=\"muted\">No requests.</p>");
        }
        foreach (var request in requests)
        {
            var from = senders.TryGetValue(request.FromId.ToString(CultureInfo.InvariantCulture), out var sender) ? sender.FirstName : "A player";
            // A request for a try is recognised by its Data and gets fixed wording; its stored
            // title and message are not shown. The continue keeps it from also getting the general
            // card.
            if (request.Data == NetworkMessages.AskForTry)
            {
                body.Append("<div class=\"card app-request ask\"><p><strong>").Append(Html.E(from))
                    .Append("</strong> asks you for a try. Send one from the gifts window in PowderRun.</p><p class=\"muted\">")
                    .Append(Html.Time(request.CreatedAt)).Append("</p></div>");
                continue;
            }
            body.Append("<div class=\"card app-request\"><p><strong>").Append(Html.E(request.Title)).Append("</strong></p><p>")
                .Append(Html.E(request.Message)).Append("</p><p class=\"muted\">From ").Append(Html.E(from)).Append(", ")
                .Append(Html.Time(request.CreatedAt)).Append("</p></div>");
        }
        return Html.Page("Notifications", body.ToString(), me);
    }

    private static async Task<IResult> InviteDialogAsync(HttpContext context, FriendGraph graph, string? link, string? title,
        string? description, string? picture, string? name)
    {
        if (await PageSession.CurrentAsync(context) is not { } me)
        {
            return PageSession.ToSignIn(context);
        }
        var search = name?.Trim() ?? "";
        // Both bounds are inclusive and apply to the trimmed name. Outside them no search runs and
        // the list falls back to friends of friends.
        var searching = search.Length >= FriendGraph.MinSearch && search.Length <= AccountRules.MaxFirstName;
        var offered = searching ? await FoundAsync(graph, me.Id, search) : await graph.InvitableAsync(me.Id, 500);
        var body = new StringBuilder("<div class=\"card\"><h1>Invite friends</h1>");
        // Missing query values become empty text here, so the card is never built with nulls.
        body.Append(FriendRequestsPage.InviteCard(context, new Invite { Link = link ?? "", Title = title ?? "", Description = description ?? "", Picture = picture ?? "" }));
        // a search is a plain GET form carrying the invite along, so the page needs no script
        body.Append("<form method=\"get\" action=\"").Append(InviteDialog).Append("\">")
            .Append(Html.Hidden("link", link)).Append(Html.Hidden("title", title))
            .Append(Html.Hidden("description", description)).Append(Html.Hidden("picture", picture))
            .Append("<label for=\"name\">Find a player by name</label><input type=\"search\" id=\"name\" name=\"name\" minlength=\"2\" maxlength=\"40\" value=\"")
            .Append(Html.E(search)).Append("\"><button type=\"submit\" class=\"quiet\">Find</button></form>");
        if (search.Length > 0 && !searching)
        {
            body.Append("<p class=\"error\">Please type at least ").Append(FriendGraph.MinSearch).Append(" letters of the name.</p>");
        }
        body.Append("<h2>").Append(searching ? "Players called “" + Html.E(search) + "”" : "Friends of your friends").Append("</h2>");
        // With nobody to offer, the page ends here without a send form. This branch closes the
        // card's div itself, as the last append does on the other path.
        if (offered.Count == 0)
        {
            body.Append("<p>").Append(searching
                ? "Nobody by that name is waiting for an invite: they may be your friend already, or have an invite waiting."
                : "No friends of friends to invite right now. Find a player by name above.").Append("</p></div>");
            return Html.Page("Invite friends", body.ToString(), me);
        }
        // A browser submits only the fields of the form that was sent, so the invite's four values
        // are repeated here although the search form has them too. This form changes data and
        // therefore also carries the antiforgery field.
        body.Append("<form method=\"post\" action=\"").Append(InviteDialog).Append("\">").Append(Html.Antiforgery(context))
            .Append(Html.Hidden("link", link)).Append(Html.Hidden("title", title))
            .Append(Html.Hidden("description", description)).Append(Html.Hidden("picture", picture))
            .Append("<ul class=\"players\">");
        foreach (var player in offered)
        {
            // The boxes share the name "to", so the ticked ones arrive as several values under one
            // key.
            body.Append("<li><label><input type=\"checkbox\" name=\"to\" value=\"").Append(player.Id).Append("\"> ")
                .Append(Html.Avatar(player)).Append(Html.E(player.FirstName)).Append("</label></li>");
        }
        body.Append("</ul><button type=\"submit\">Send invites</button></form></div>");
        return Html.Page("Invite friends", body.ToString(), me);
    }

    // the players found by name whom the player may invite
    private static async Task<List<Account>> FoundAsync(FriendGraph graph, long me, string search)
    {
        // The name search alone may return players who cannot be invited; the second call tells
        // which can, and filtering the first list keeps the search's order.
        var found = await graph.FindByNameAsync(me, search);
        var invitable = await graph.InvitableAmongAsync(me, found.Select(a => a.Id).ToList());
        return found.Where(a => invitable.Contains(a.Id)).ToList();
    }

    private static async Task<IResult> SendInviteAsync(HttpContext context, NetworkMessages messages)
    {
        // The form is read before the session is looked up, so a form that PageForms does not
        // accept is refused rather than redirected to sign-in.
        if (await PageForms.ReadAsync(context) is not { } form)
        {
            return PageForms.Refused();
        }
        if (await PageSession.CurrentAsync(context) is not { } me)
        {
            return PageSession.ToSignIn(context);
        }
        // Values that are not plain digits become -1 and repeats collapse: "12", "12", "x" gives
        // 12 and -1. No ticked box gives an empty list.
        var to = form["to"].Select(t => long.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : -1)
            .Distinct().ToList();
        // A text longer than MaxText is dropped whole, not cut, and a missing field reads as
        // empty.
        string Field(string name) => form[name].ToString() is var text && text.Length <= NetworkMessages.MaxText ? text : "";
        // Null means no invite was made, either because nobody was ticked or because InviteAsync
        // returned null; both lead to the error page with status 400.
        var invite = to.Count == 0 ? null
            : await messages.InviteAsync(me.Id, to, Field("link"), Field("title"), Field("description"), Field("picture"));
        // Carries the four texts back into the dialog's query, escaped by QueryString.Create.
        // Ticked players and the searched name are not kept.
        var back = InviteDialog + QueryString.Create(new[] { "link", "title", "description", "picture" }
            .Select(name => new KeyValuePair<string, string?>(name, Field(name))));
        var body = invite is null
            ? "<div class=\"card\"><div class=\"error\">Please tick at least one player who is not yet your friend.</div>"
                + $"<p><a href=\"{Html.E(back)}\">Back to the invite</a></p></div>"
            : $"<div class=\"card\"><div class=\"note\">Invite sent to {to.Count} player{(to.Count == 1 ? "" : "s")}.</div>"
                + "<p>They become your friends when they accept. You can close this window and go back to the game.</p></div>";
        return Html.Page("Invite friends", body, me, invite is null ? StatusCodes.Status400BadRequest : StatusCodes.Status200OK);
    }

    /// <summary>
    /// Signing out is a POST with an antiforgery field, so it needs a form and not a plain link.
    /// </summary>
    private static string SignOutForm(HttpContext context) =>
        "<form method=\"post\" action=\"/account/signout\">" + Html.Antiforgery(context)
        + "<button type=\"submit\" class=\"quiet\">Sign out</button></form>";
}
