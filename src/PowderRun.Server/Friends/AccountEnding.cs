using System.Globalization;
using Microsoft.EntityFrameworkCore;
using OpenIddict.Abstractions;

namespace PowderRun.Server.Friends;

/// <summary>
/// Ends an account's sessions: its signed-in browsers (their sessions are removed, so their cookies
/// open nothing more) and its game sign-ins (their grants and tokens revoked through the sign-in
/// server's own managers, which every token check looks at).
/// </summary>
public sealed class AccountEnding(FriendsDb db, IOpenIddictAuthorizationManager grants, IOpenIddictTokenManager tokens, TimeProvider clock)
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
