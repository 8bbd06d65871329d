using Microsoft.EntityFrameworkCore;

namespace PowderRun.Server.Friends;

/// <summary>
/// Who is friends with whom. Any player may invite anyone on the server who is not yet a friend; an
/// invite is a friend request, and accepting it makes both friends.
/// </summary>
public sealed class FriendGraph(FriendsDb db, TimeProvider clock)
{
    /// <summary>The player's friends, by id.</summary>
    public Task<List<Account>> FriendsAsync(long player, int limit) =>
        db.Accounts.AsNoTracking()
            .Where(a => db.Friendships.Any(f => f.PlayerId == player && f.FriendId == a.Id))
            .OrderBy(a => a.Id).Take(limit).ToListAsync();

    /// <summary>Everyone on the server who is not the player, not a friend, and has no request waiting either way.</summary>
    public Task<List<Account>> InvitableAsync(long player, int limit) =>
        Invitable(player).OrderBy(a => a.Id).Take(limit).ToListAsync();

    /// <summary>Of <paramref name="ids"/>, those the player may invite.</summary>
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
        db.FriendRequests.Add(new FriendRequest
        {
            FromId = from,
            ToId = to,
            InviteId = invite,
            CreatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds(),
        });
        await db.SaveChangesAsync();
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
        return true;
    }
}
