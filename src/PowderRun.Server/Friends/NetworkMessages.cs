using Microsoft.EntityFrameworkCore;

namespace PowderRun.Server.Friends;

/// <summary>Posts on a player's feed, app requests to friends, and invites to invitable players.</summary>
public sealed class NetworkMessages(FriendsDb db, FriendGraph graph, TimeProvider clock, NewsHub news)
{
    /// <summary>The data of an app request that asks friends for a try.</summary>
    public const string AskForTry = "ask";

    /// <summary>Longest text kept in one field of a post, request or invite.</summary>
    public const int MaxText = 2000;

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Stores a post on the owner's feed; it is news (a brag) for the owner's friends.</summary>
    public async Task<Post> PostAsync(long owner, string link, string name, string caption, string description, string picture, string source)
    {
        var post = new Post
        {
            OwnerId = owner, Link = link, Name = name, Caption = caption, Description = description, Picture = picture,
            Source = source, CreatedAt = Now,
        };
        db.Posts.Add(post);
        await db.SaveChangesAsync();
        var friends = await db.Friendships.AsNoTracking().Where(f => f.PlayerId == owner).Select(f => f.FriendId).ToListAsync();
        if (friends.Count > 0 && await NameAsync(owner) is { } author)
        {
            var text = name.Length > 0 ? name : description;
            await news.PublishAsync(friends, NewsEvents.Brag, NewsEvents.BragText(owner, author, SlopeOf(name + " " + description), text));
        }
        return post;
    }

    /// <summary>The player's feed: the player's posts and the player's friends', newest first.</summary>
    public Task<List<Post>> FeedAsync(long owner, int limit = 100) =>
        db.Posts.AsNoTracking()
            .Where(p => p.OwnerId == owner || db.Friendships.Any(f => f.PlayerId == owner && f.FriendId == p.OwnerId))
            .OrderByDescending(p => p.Id).Take(limit).ToListAsync();

    /// <summary>The slope a post is about: the number after the first "Slope #" in its words, else 0.</summary>
    public static int SlopeOf(string text)
    {
        var at = text.IndexOf("Slope #", StringComparison.Ordinal);
        if (at < 0)
        {
            return 0;
        }
        var digits = new string(text.Skip(at + 7).TakeWhile(char.IsAsciiDigit).Take(4).ToArray());
        return int.TryParse(digits, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var slope)
            && slope is >= 1 and <= 250 ? slope : 0;
    }

    private Task<string?> NameAsync(long player) =>
        db.Accounts.AsNoTracking().Where(a => a.Id == player).Select(a => a.FirstName).FirstOrDefaultAsync();

    /// <summary>Stores an app request to friends of the sender; null (and nothing stored) when a recipient is not one.</summary>
    public async Task<AppRequest?> AppRequestAsync(long from, IReadOnlyCollection<long> to, string message, string title, string data)
    {
        if ((await graph.NotFriendsAsync(from, to)).Count > 0)
        {
            return null;
        }
        var request = new AppRequest { FromId = from, Message = message, Title = title, Data = data, CreatedAt = Now };
        await using var transaction = await db.Database.BeginTransactionAsync();
        db.AppRequests.Add(request);
        await db.SaveChangesAsync();
        db.AppRequestRecipients.AddRange(to.Select(id => new AppRequestRecipient { AppRequestId = request.Id, ToId = id }));
        await db.SaveChangesAsync();
        await transaction.CommitAsync();
        if (data == AskForTry && await NameAsync(from) is { } name)
        {
            await news.PublishAsync([.. to], NewsEvents.Gift, NewsEvents.AskForTry(from, name));
        }
        return request;
    }

    /// <summary>App requests the player received, newest first.</summary>
    public Task<List<AppRequest>> AppRequestsToAsync(long player, int limit = 50) =>
        db.AppRequests.AsNoTracking()
            .Where(r => db.AppRequestRecipients.Any(x => x.AppRequestId == r.Id && x.ToId == player))
            .OrderByDescending(r => r.Id).Take(limit).ToListAsync();

    /// <summary>
    /// Sends an invite: each listed player gets a friend request carrying it. Null (and nothing stored)
    /// when one of them is not invitable by the sender.
    /// </summary>
    public async Task<Invite?> InviteAsync(long from, IReadOnlyCollection<long> to, string link, string title, string description, string picture)
    {
        var invitable = await graph.InvitableAmongAsync(from, to);
        if (to.Count == 0 || !to.All(invitable.Contains))
        {
            return null;
        }
        var invite = new Invite { FromId = from, Link = link, Title = title, Description = description, Picture = picture, CreatedAt = Now };
        db.Invites.Add(invite);
        await db.SaveChangesAsync();
        foreach (var id in to)
        {
            await graph.RequestAsync(from, id, invite.Id);
        }
        return invite;
    }
}
