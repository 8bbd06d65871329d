using Microsoft.EntityFrameworkCore;

namespace PowderRun.Server.Friends;

/// <summary>
/// Who is friends with whom. A player may invite anyone on the server who is not yet a friend (found
/// by name, or offered among the friends of friends); an invite is a friend request, and accepting it
/// makes both friends. Each request and each acceptance is news for the other player.
/// </summary>
public sealed class FriendGraph(FriendsDb db, TimeProvider clock, NewsHub news)
{
    /// <summary>Most players a search by name answers.</summary>
    public const int MaxFound = 20;

    /// <summary>Fewest characters a search by name needs.</summary>
    public const int MinSearch = 2;

    /// <summary>The player's friends, by id.</summary>
    public Task<List<Account>> FriendsAsync(long player, int limit) =>
        db.Accounts.AsNoTracking()
            .Where(a => db.Friendships.Any(f => f.PlayerId == player && f.FriendId == a.Id))
            .OrderBy(a => a.Id).Take(limit).ToListAsync();

    /// <summary>
    /// The friends of the player's friends who are not the player, not a friend, and have no request
    /// waiting either way: the players offered for inviting, never the whole server.
    /// </summary>
    public Task<List<Account>> InvitableAsync(long player, int limit)
    {
        // found from the player's friendships outward, so the query reads the friends' friends, not every account
        var friendsOfFriends = db.Friendships.Where(mine => mine.PlayerId == player)
            .Join(db.Friendships, mine => mine.FriendId, theirs => theirs.PlayerId, (mine, theirs) => theirs.FriendId);
        return Invitable(player).Where(a => friendsOfFriends.Contains(a.Id)).OrderBy(a => a.Id).Take(limit).ToListAsync();
    }

    /// <summary>Up to <see cref="MaxFound"/> other players whose first name holds the text, in any case.</summary>
    public Task<List<Account>> FindByNameAsync(long player, string text)
    {
        var lower = text.Trim().ToLowerInvariant();
        return db.Accounts.AsNoTracking().Where(a => a.Id != player && a.FirstName.ToLower().Contains(lower))
            .OrderBy(a => a.FirstName).ThenBy(a => a.Id).Take(MaxFound).ToListAsync();
    }

    /// <summary>Of <paramref name="ids"/>, those the player may invite: any player who is not yet a friend and has no request waiting.</summary>
    public Task<List<long>> InvitableAmongAsync(long player, IReadOnlyCollection<long> ids) =>
        Invitable(player).Where(a => ids.Contains(a.Id)).Select(a => a.Id).ToListAsync();

    private IQueryable<Account> Invitable(long player) =>
        db.Accounts.AsNoTracking()
            .Where(a => a.Id != player
                && !db.Friendships.Any(f => f.PlayerId == player && f.FriendId == a.Id)
                && !db.FriendRequests.Any(r => !r.Accepted
                    && ((r.FromId == player && r.ToId == a.Id) || (r.FromId == a.Id && r.ToId == player))));

    public Task<bool> AreFriendsAsync(long player, long other) =>
        db.Friendships.AnyAsync(f => f.PlayerId == player && f.FriendId == other);

    /// <summary>Of <paramref name="ids"/>, those that are not the player's friends.</summary>
    public async Task<List<long>> NotFriendsAsync(long player, IReadOnlyCollection<long> ids)
    {
        var friends = await db.Friendships.Where(f => f.PlayerId == player && ids.Contains(f.FriendId))
            .Select(f => f.FriendId).ToListAsync();
        return ids.Except(friends).ToList();
    }

    /// <summary>Makes two players friends (both ways); nothing happens when they are already.</summary>
    public async Task BefriendAsync(long a, long b)
    {
        if (a == b)
        {
            return;
        }
        foreach (var (player, friend) in new[] { (a, b), (b, a) })
        {
            if (!await db.Friendships.AnyAsync(f => f.PlayerId == player && f.FriendId == friend))
            {
                db.Friendships.Add(new Friendship { PlayerId = player, FriendId = friend });
            }
        }
        try
        {
            await db.SaveChangesAsync();
        }
        catch (DbUpdateException)
        {
            // another server stored the same friendship meanwhile
            db.ChangeTracker.Clear();
        }
    }

    /// <summary>Requests waiting for the player's answer, oldest first.</summary>
    public Task<List<FriendRequest>> PendingForAsync(long player) =>
        db.FriendRequests.AsNoTracking().Where(r => r.ToId == player && !r.Accepted).OrderBy(r => r.Id).ToListAsync();

    /// <summary>Sends a friend request unless the two are friends or a request waits either way.</summary>
    public async Task RequestAsync(long from, long to, long? invite)
    {
        if (from == to || await AreFriendsAsync(from, to)
            || await db.FriendRequests.AnyAsync(r => !r.Accepted && ((r.FromId == from && r.ToId == to) || (r.FromId == to && r.ToId == from))))
        {
            return;
        }
        var request = new FriendRequest
        {
            FromId = from,
            ToId = to,
            InviteId = invite,
            CreatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds(),
        };
        db.FriendRequests.Add(request);
        await db.SaveChangesAsync();
        if (await NameAsync(from) is { } name)
        {
            await news.PublishAsync(to, NewsEvents.FriendRequest, NewsEvents.Request(from, name, request.Id));
        }
    }

    /// <summary>Accepts a request sent to the player; false when there is no such waiting request.</summary>
    public async Task<bool> AcceptAsync(long player, long requestId)
    {
        var request = await db.FriendRequests.FirstOrDefaultAsync(r => r.Id == requestId && r.ToId == player && !r.Accepted);
        if (request is null)
        {
            return false;
        }
        request.Accepted = true;
        await db.SaveChangesAsync();
        await BefriendAsync(request.FromId, request.ToId);
        if (await NameAsync(player) is { } name)
        {
            await news.PublishAsync(request.FromId, NewsEvents.FriendAccepted, NewsEvents.From(player, name));
        }
        return true;
    }

    /// <summary>Declines a request sent to the player (it is removed, so either may ask again later); false when there is none.</summary>
    public async Task<bool> DeclineAsync(long player, long requestId)
    {
        var removed = await db.FriendRequests.Where(r => r.Id == requestId && r.ToId == player && !r.Accepted).ExecuteDeleteAsync();
        return removed > 0;
    }

    /// <summary>Ends a friendship both ways; false when the two were not friends.</summary>
    public async Task<bool> RemoveAsync(long player, long friend)
    {
        var removed = await db.Friendships
            .Where(f => (f.PlayerId == player && f.FriendId == friend) || (f.PlayerId == friend && f.FriendId == player))
            .ExecuteDeleteAsync();
        return removed > 0;
    }

    private Task<string?> NameAsync(long player) =>
        db.Accounts.AsNoTracking().Where(a => a.Id == player).Select(a => a.FirstName).FirstOrDefaultAsync();
}
