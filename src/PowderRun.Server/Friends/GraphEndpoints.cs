/*
 * Answers the /graph requests, each on behalf of the player whose access token came with it. A
 * filter on the whole group checks the token first and leaves the account in HttpContext.Items,
 * where Caller finds it for the handlers. The handlers read their input as text through Limit,
 * FormAsync, Texts and Recipients, the last three of which return null for input they can't
 * accept, and then call FriendGraph, NetworkMessages or FriendsDb. Refusals are made by
 * GraphRecords.Error, with the status telling a bad request from a missing thing.
 */
using System.Globalization;
using Microsoft.EntityFrameworkCore;

namespace PowderRun.Server.Friends;

/// <summary>The graph: the player, friends, invitable players, pictures, scores, app requests, posts and invites.</summary>
public static class GraphEndpoints
{
    /// <summary>
    /// Used when limit is absent, zero or unreadable.
    /// </summary>
    private const int DefaultLimit = 500;
    /// <summary>
    /// Caps the limit a caller may ask for, and also how many friends the score list takes in.
    /// </summary>
    private const int MaxLimit = 5000;
    /// <summary>
    /// Counted after repeated ids are dropped.
    /// </summary>
    private const int MaxRecipients = 500;
    private const string CallerKey = "graph.caller";

    public static void MapGraphEndpoints(this IEndpointRouteBuilder app)
    {
        // The filter belongs to the group, so a route added to it below is covered without a check
        // of its own, while one mapped on app directly would not be.
        var graph = app.MapGroup("/graph").AddEndpointFilter(async (invocation, next) =>
        {
            var context = invocation.HttpContext;
            var caller = await context.RequestServices.GetRequiredService<AccessTokenCheck>().CheckAsync(context);
            if (caller.Account is not { } account)
            {
                return GraphRecords.Error(StatusCodes.Status401Unauthorized, "An active access token is needed for this request.", "OAuthException");
            }
            // This must be stored before next runs, as Caller reads it without a null check.
            context.Items[CallerKey] = account;
            return await next(invocation);
        });

        graph.MapGet("/me", (HttpContext context, string? fields) =>
            Results.Json(GraphRecords.User(PublicAddress.Of(context), Caller(context), GraphRecords.PictureSize(fields))));

        graph.MapGet("/me/friends", async (HttpContext context, FriendGraph friends, string? fields, string? limit) =>
            List(context, await friends.FriendsAsync(Caller(context).Id, Limit(limit)), fields));

        graph.MapGet("/me/invitable_friends", async (HttpContext context, FriendGraph friends, string? fields, string? limit) =>
            List(context, await friends.InvitableAsync(Caller(context).Id, Limit(limit)), fields));

        graph.MapGet("/me/friendrequests", async (HttpContext context, FriendGraph friends, FriendsDb db) =>
        {
            var pending = await friends.PendingForAsync(Caller(context).Id);
            var senderIds = pending.Select(r => r.FromId).ToList();
            var senders = await db.Accounts.AsNoTracking().Where(a => senderIds.Contains(a.Id)).ToDictionaryAsync(a => a.Id);
            // Requests whose sender has no account are left out first, or the lookups by FromId
            // would throw.
            var data = pending.Where(r => senders.ContainsKey(r.FromId)).Select(r => new Dictionary<string, object>
            {
                ["id"] = r.Id.ToString(CultureInfo.InvariantCulture),
                ["from"] = new Dictionary<string, object> { ["id"] = senders[r.FromId].IdText, ["name"] = senders[r.FromId].FirstName },
            });
            return Results.Json(new { data });
        });

        graph.MapPost("/me/friendrequests/{id}", async (HttpContext context, FriendGraph friends, string id) =>
        {
            var form = await FormAsync(context);
            // A body that is not a form gives null here and ends in the same 400 as a wrong word.
            var answer = form?["answer"].ToString();
            if (answer is not ("accept" or "decline"))
            {
                return GraphRecords.Error(StatusCodes.Status400BadRequest, "answer must be accept or decline.");
            }
            var me = Caller(context).Id;
            // An id that is not a number stops at TryParse without reaching the graph, and gets
            // the same 404 as a request that can't be answered.
            var done = long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var request)
                && (answer == "accept" ? await friends.AcceptAsync(me, request) : await friends.DeclineAsync(me, request));
            return done
                ? Results.Json(new { success = true })
                : GraphRecords.Error(StatusCodes.Status404NotFound, $"No friend request \"{id}\" waits for your answer.");
        });

        graph.MapDelete("/me/friends/{id}", async (HttpContext context, FriendGraph friends, string id) =>
            long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var friend)
                && await friends.RemoveAsync(Caller(context).Id, friend)
                ? Results.Json(new { success = true })
                : GraphRecords.Error(StatusCodes.Status404NotFound, $"\"{id}\" is not one of your friends."));

        graph.MapGet("/players", async (HttpContext context, FriendGraph friends, string? name) =>
        {
            // Trimming comes before the length check, so a name of spaces counts as empty and is
            // refused.
            var text = name?.Trim() ?? "";
            if (text.Length < FriendGraph.MinSearch || text.Length > AccountRules.MaxFirstName)
            {
                return GraphRecords.Error(StatusCodes.Status400BadRequest,
                    $"name must hold {FriendGraph.MinSearch} to {AccountRules.MaxFirstName} characters.");
            }
            var found = await friends.FindByNameAsync(Caller(context).Id, text);
            return Results.Json(new { data = found.Select(a => new Dictionary<string, object> { ["id"] = a.IdText, ["name"] = a.FirstName }) });
        });

        graph.MapGet("/{id}/picture", async (HttpContext context, AccountService accounts, string id, string? width,
            string? height, string? redirect) =>
        {
            // "me" uses the account the filter already loaded; another id costs a lookup. Text
            // that is not all digits, such as "-5", gives null and so a 404.
            var account = id == "me" ? Caller(context)
                : long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? await accounts.FindAsync(number)
                : null;
            if (account is null)
            {
                return GraphRecords.Error(StatusCodes.Status404NotFound, $"No user with the id \"{id}\".");
            }
            // One size serves both sides, taken from the larger: 50 and 100 from ReadSize ask for
            // 100.
            var size = AvatarPainter.Size(Math.Max(GraphRecords.ReadSize(width), GraphRecords.ReadSize(height)));
            // Only the exact text "false" gets the JSON description; an absent value or "False"
            // gets the PNG itself.
            return redirect == "false"
                ? Results.Json(GraphRecords.Picture(PublicAddress.Of(context), account, size))
                : Results.File(AvatarPainter.Paint(account.Id, account.FirstName, size), "image/png");
        });

        graph.MapGet("/app/scores", async (HttpContext context, FriendGraph friends, FriendsDb db) =>
        {
            var me = Caller(context);
            // The caller is added so that their own score is listed too. ToDictionary throws on a
            // repeated id, so this relies on nobody being stored as their own friend.
            var players = (await friends.FriendsAsync(me.Id, MaxLimit)).Append(me).ToDictionary(a => a.Id);
            var ids = players.Keys.ToList();
            var scores = await db.AppScores.AsNoTracking().Where(s => ids.Contains(s.PlayerId)).ToListAsync();
            // Sorting comes before Take, so the best 100 are kept. Equal scores go by lower id:
            // 900 for player 7, 900 for player 3 and 400 for player 1 come out as 3, 7, 1.
            var data = scores.OrderByDescending(s => s.Score).ThenBy(s => s.PlayerId).Take(100).Select(s => new Dictionary<string, object>
            {
                ["score"] = s.Score,
                ["user"] = new Dictionary<string, object> { ["id"] = players[s.PlayerId].IdText, ["name"] = players[s.PlayerId].FirstName },
            });
            return Results.Json(new { data });
        });

        graph.MapPost("/me/scores", async (HttpContext context, FriendsDb db) =>
        {
            var form = await FormAsync(context);
            // The sign is allowed in parsing, so "+5" is accepted and "-5" parses but fails the
            // test for below zero. A number beyond the int range fails to parse and is refused as
            // well.
            if (form is null || !int.TryParse(form["score"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score) || score < 0)
            {
                return GraphRecords.Error(StatusCodes.Status400BadRequest, "score must be a whole number of 0 or more.");
            }
            var me = Caller(context);
            // Read with tracking, unlike the reads above, because SaveChangesAsync writes the new
            // score only for a tracked row. The new score replaces the old one even when it is
            // lower.
            if (await db.AppScores.FirstOrDefaultAsync(s => s.PlayerId == me.Id) is { } stored)
            {
                stored.Score = score;
            }
            else
            {
                db.AppScores.Add(new AppScore { PlayerId = me.Id, Score = score });
            }
            await db.SaveChangesAsync();
            return Results.Json(new { success = true });
        });

        graph.MapPost("/me/apprequests", async (HttpContext context, NetworkMessages messages) =>
        {
            var form = await FormAsync(context);
            // The Count pattern refuses both a null list (a bad id or too many) and an empty one.
            // The texts come back in the order of the names, so texts[0] is the message, texts[1]
            // the title and texts[2] the data.
            if (form is null || Texts(form, "message", "title", "data") is not { } texts || Recipients(form) is not { Count: > 0 } to)
            {
                return GraphRecords.Error(StatusCodes.Status400BadRequest,
                    $"to must list 1 to {MaxRecipients} ids separated by commas, and each text at most {NetworkMessages.MaxText} characters.");
            }
            var request = await messages.AppRequestAsync(Caller(context).Id, to, texts[0], texts[1], texts[2]);
            return request is null
                ? GraphRecords.Error(StatusCodes.Status400BadRequest, "An app request goes only to the sender's friends.")
                : Results.Json(new { request = request.Id.ToString(CultureInfo.InvariantCulture), to = IdTexts(to) });
        });

        graph.MapPost("/me/feed", async (HttpContext context, NetworkMessages messages) =>
        {
            var form = await FormAsync(context);
            // The indexes t[0] to t[5] below follow this order of names; a name moved here without
            // its index would put a text in the wrong field, and the compiler would not notice, as
            // all are strings.
            if (form is null || Texts(form, "link", "name", "caption", "description", "picture", "source") is not { } t)
            {
                return GraphRecords.Error(StatusCodes.Status400BadRequest, $"Each text may be at most {NetworkMessages.MaxText} characters.");
            }
            var post = await messages.PostAsync(Caller(context).Id, t[0], t[1], t[2], t[3], t[4], t[5]);
            return Results.Json(new { id = post.Id.ToString(CultureInfo.InvariantCulture) });
        });

        graph.MapPost("/me/invites", async (HttpContext context, NetworkMessages messages) =>
        {
            var form = await FormAsync(context);
            if (form is null || Texts(form, "link", "title", "description", "picture") is not { } t || Recipients(form) is not { Count: > 0 } to)
            {
                return GraphRecords.Error(StatusCodes.Status400BadRequest,
                    $"to must list 1 to {MaxRecipients} ids separated by commas, and each text at most {NetworkMessages.MaxText} characters.");
            }
            // A null result means nothing was accepted for sending and becomes the 400 below;
            // otherwise the answer lists the receivers with repeats removed.
            var invite = await messages.InviteAsync(Caller(context).Id, to, t[0], t[1], t[2], t[3]);
            return invite is null
                ? GraphRecords.Error(StatusCodes.Status400BadRequest, "An invite goes only to players who are not yet friends and have no request waiting.")
                : Results.Json(new { id = invite.Id.ToString(CultureInfo.InvariantCulture), to = IdTexts(to) });
        });

        // Reached when no other graph route matches. The group's filter runs here too, so an
        // unknown path without a good token gets 401, not 404.
        graph.MapFallback(() => GraphRecords.Error(StatusCodes.Status404NotFound, "Unknown graph path."));
    }

    /// <summary>
    /// Works only behind the group's filter; elsewhere the item is missing and the result is null
    /// despite the return type.
    /// </summary>
    private static Account Caller(HttpContext context) => (Account)context.Items[CallerKey]!;

    private static IResult List(HttpContext context, List<Account> accounts, string? fields)
    {
        var issuer = PublicAddress.Of(context);
        var size = GraphRecords.PictureSize(fields);
        return Results.Json(new { data = accounts.Select(a => GraphRecords.User(issuer, a, size)) });
    }

    /// <summary>
    /// "20" gives 20 and "9000" gives 5000, while "0", "-3" and "abc" give 500. A number too large
    /// for an int fails to parse, so it also gives 500 and not the maximum.
    /// </summary>
    private static int Limit(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var limit) && limit > 0 ? Math.Min(limit, MaxLimit) : DefaultLimit;

    /// <summary>
    /// The content type is tested first because ReadFormAsync throws when the body is not a form.
    /// </summary>
    private static async Task<IFormCollection?> FormAsync(HttpContext context) =>
        context.Request.HasFormContentType ? await context.Request.ReadFormAsync() : null;

    // the named fields' texts ("" when absent), or null when one is too long
    private static string[]? Texts(IFormCollection form, params string[] names)
    {
        var texts = names.Select(n => form[n].ToString()).ToArray();
        // A text of exactly MaxText characters passes; a single longer one refuses the whole form,
        // and nothing is cut short.
        return texts.Any(t => t.Length > NetworkMessages.MaxText) ? null : texts;
    }

    // the comma-separated ids of "to", each once; null when one is not an id or there are too many
    private static List<long>? Recipients(IFormCollection form)
    {
        var ids = new List<long>();
        // "7, 7,,8" gives 7 and 8: blanks are trimmed and empty parts dropped. A field sent more
        // than once is joined with commas by ToString, so to=7&to=8 reads the same way.
        foreach (var part in form["to"].ToString().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                return null;
            }
            if (!ids.Contains(id))
            {
                ids.Add(id);
            }
        }
        // An empty "to" returns an empty list, not null, so callers have to test the count as
        // well.
        return ids.Count <= MaxRecipients ? ids : null;
    }

    /// <summary>
    /// Ids are sent as text because JSON readers that hold numbers as doubles lose digits above
    /// 2^53.
    /// </summary>
    private static string[] IdTexts(IEnumerable<long> ids) => ids.Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
}
