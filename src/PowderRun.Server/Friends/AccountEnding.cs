using System.Globalization;
using Microsoft.EntityFrameworkCore;
using OpenIddict.Abstractions;

namespace PowderRun.Server.Friends;

/// <summary>
/// Ends an account's sessions: its signed-in browsers (their sessions are removed, so their cookies
/// open nothing more) and its game sign-ins (their grants and tokens revoked through the sign-in
/// server's own managers, which every token check looks at).
/// </summary>
public sealed class AccountEnding(FriendsDb db, IOpenIddictAuthorizationManager grants, IOpenIddictTokenManager tokens, TimeProvider clock,
    Storage.IGameStore store)
{
    /// <summary>A game's sign-in as the sessions page shows it.</summary>
    public sealed record GameSession(DateTimeOffset? Since);

    /// <summary>Ends every session of the account but the browser session <paramref name="keep"/> (none when null).</summary>
    public async Task EndSessionsAsync(long account, string? keep, CancellationToken cancel = default)
    {
        await db.WebSessions.Where(s => s.AccountId == account && s.Key != keep).ExecuteDeleteAsync(cancel);
        var subject = account.ToString(CultureInfo.InvariantCulture);
        await grants.RevokeBySubjectAsync(subject, cancel);
        await tokens.RevokeBySubjectAsync(subject, cancel);
    }

    /// <summary>
    /// Deletes the account and everything it left: its name and picture (painted from them), posts,
    /// friendships and requests both ways, invites, app requests, app scores, sessions, its sign-in
    /// server entries, and in the game's store its times, runs, open slope and gifts both ways.
    /// </summary>
    public async Task DeleteAccountAsync(long account)
    {
        await EndSessionsAsync(account, keep: null);
        await using (var transaction = await db.Database.BeginTransactionAsync())
        {
            var theirRequests = db.AppRequests.Where(r => r.FromId == account).Select(r => r.Id);
            await db.AppRequestRecipients.Where(r => r.ToId == account || theirRequests.Contains(r.AppRequestId)).ExecuteDeleteAsync();
            await db.AppRequests.Where(r => r.FromId == account).ExecuteDeleteAsync();
            await db.FriendRequests.Where(r => r.FromId == account || r.ToId == account).ExecuteDeleteAsync();
            await db.Invites.Where(i => i.FromId == account).ExecuteDeleteAsync();
            await db.Friendships.Where(f => f.PlayerId == account || f.FriendId == account).ExecuteDeleteAsync();
            await db.Posts.Where(p => p.OwnerId == account).ExecuteDeleteAsync();
            await db.AppScores.Where(s => s.PlayerId == account).ExecuteDeleteAsync();
            await db.WebSessions.Where(s => s.AccountId == account).ExecuteDeleteAsync();
            await db.Accounts.Where(a => a.Id == account).ExecuteDeleteAsync();
            // an id once given is never given again: other players' games may still hold it
            var kept = await db.ServerKeys.FirstOrDefaultAsync(k => k.Name == AccountService.HighestDeletedKey);
            if (kept is null)
            {
                db.ServerKeys.Add(new ServerKey { Name = AccountService.HighestDeletedKey, Value = SubjectText(account) });
            }
            else if (long.Parse(kept.Value, CultureInfo.InvariantCulture) < account)
            {
                kept.Value = SubjectText(account);
            }
            await db.SaveChangesAsync();
            await transaction.CommitAsync();
        }
        var subject = account.ToString(CultureInfo.InvariantCulture);
        var entries = new List<object>();
        await foreach (var token in tokens.FindBySubjectAsync(subject))
        {
            entries.Add(token);
        }
        foreach (var token in entries)
        {
            await tokens.DeleteAsync(token);
        }
        entries.Clear();
        await foreach (var grant in grants.FindBySubjectAsync(subject))
        {
            entries.Add(grant);
        }
        foreach (var grant in entries)
        {
            await grants.DeleteAsync(grant);
        }
        await store.ForgetPlayerAsync(subject);
    }

    private static string SubjectText(long account) => account.ToString(CultureInfo.InvariantCulture);

    public Task<List<WebSession>> BrowsersAsync(long account)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        return db.WebSessions.AsNoTracking().Where(s => s.AccountId == account && s.ExpiresAt > now)
            .OrderByDescending(s => s.SeenAt).ToListAsync();
    }

    public async Task<List<GameSession>> GamesAsync(long account)
    {
        var found = new List<GameSession>();
        await foreach (var grant in grants.FindBySubjectAsync(account.ToString(CultureInfo.InvariantCulture)))
        {
            if (await grants.HasStatusAsync(grant, OpenIddictConstants.Statuses.Valid))
            {
                found.Add(new GameSession(await grants.GetCreationDateAsync(grant)));
            }
        }
        return found.OrderByDescending(g => g.Since).ToList();
    }
}
