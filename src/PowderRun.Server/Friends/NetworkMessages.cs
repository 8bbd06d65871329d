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

    public async Task<Post> PostAsync(long owner, string link, string name, string caption, string description, string picture, string source)
    {
        var post = new Post
        {
            OwnerId = owner, Link = link, Name = name, Caption = caption, Description = description, Picture = picture,
            Source = source, CreatedAt = Now,
        };
        db.Posts.Add(post);
        await db.SaveChangesAsync();
        return post;
    }

    /// <summary>The player's feed, newest first.</summary>
    public Task<List<Post>> FeedAsync(long owner, int limit = 100) =>
        db.Posts.AsNoTracking().Where(p => p.OwnerId == owner).OrderByDescending(p => p.Id).Take(limit).ToListAsync();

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
        if (data == AskForTry && await db.Accounts.AsNoTracking().Where(a => a.Id == from).Select(a => a.FirstName).FirstOrDefaultAsync() is { } name)
        {
            foreach (var id in to)
            {
                await news.PublishAsync(id, NewsEvents.Gift, NewsEvents.AskForTry(from, name));
            }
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
