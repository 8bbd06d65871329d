/*
 * Keeps cookie sign-ins as database rows, through the ticket store interface that ASP.NET Core's
 * cookie handler calls. StoreAsync writes a row under a new random key and returns that key, by
 * which the other calls find, renew or delete the row. Each of them takes FriendsDb from a service
 * scope of its own. RetrieveAsync also adds the key to the identity as a claim, which is where
 * CurrentKeyAsync finds it.
 */
using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.EntityFrameworkCore;

namespace PowderRun.Server.Friends;

/// <summary>The page cookies' sessions, kept in the database (see <see cref="WebSession"/>).</summary>
public sealed class WebSessionStore(IServiceScopeFactory scopes, IHttpContextAccessor http, TimeProvider clock) : ITicketStore
{
    private const int MostBrowserText = 200;

    public async Task<string> StoreAsync(AuthenticationTicket ticket)
    {
        // 32 random bytes give 64 hex digits; the later calls look a session up by this key alone.
        var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<FriendsDb>();
        // Empty outside a request. What is stored keeps only printable ASCII and at most 200
        // characters, so 250 become 200.
        var agent = http.HttpContext?.Request.Headers.UserAgent.ToString() ?? "";
        var account = AccountOf(ticket);
        // the account's sessions that ran out go as a new one comes, so the table keeps only live ones
        await db.WebSessions.Where(s => s.AccountId == account && s.ExpiresAt <= now).ExecuteDeleteAsync();
        db.WebSessions.Add(new WebSession
        {
            Key = key,
            AccountId = account,
            CreatedAt = now,
            SeenAt = now,
            ExpiresAt = Expires(ticket, now),
            Browser = new string(agent.Where(c => c is >= ' ' and <= '~').Take(MostBrowserText).ToArray()),
            Ticket = TicketSerializer.Default.Serialize(ticket),
        });
        // Saves only the new row: the delete above has already run as its own statement, and a
        // failed insert does not bring the expired rows back.
        await db.SaveChangesAsync();
        return key;
    }

    /// <summary>
    /// One UPDATE without a read first: CreatedAt and Browser stay as they were, and a key without
    /// a row changes nothing.
    /// </summary>
    public async Task RenewAsync(string key, AuthenticationTicket ticket)
    {
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<FriendsDb>();
        // a session ended meanwhile stays ended
        await db.WebSessions.Where(s => s.Key == key).ExecuteUpdateAsync(s => s
            .SetProperty(x => x.SeenAt, now)
            .SetProperty(x => x.ExpiresAt, Expires(ticket, now))
            .SetProperty(x => x.Ticket, TicketSerializer.Default.Serialize(ticket)));
    }

    public async Task<AuthenticationTicket?> RetrieveAsync(string key)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<FriendsDb>();
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var session = await db.WebSessions.AsNoTracking().FirstOrDefaultAsync(s => s.Key == key);
        // An ExpiresAt equal to now already counts as expired, the same bound as the delete in
        // StoreAsync.
        if (session is null || session.ExpiresAt <= now || TicketSerializer.Default.Deserialize(session.Ticket) is not { } ticket)
        {
            return null;
        }
        // the page handlers learn which session they are in (to keep it when ending the others)
        if (ticket.Principal.Identity is ClaimsIdentity identity && !identity.HasClaim(c => c.Type == SessionKeyClaim))
        {
            // Changes the ticket in memory, not the row. The check above keeps a ticket renewed
            // with this claim from getting a second one.
            identity.AddClaim(new Claim(SessionKeyClaim, key));
        }
        return ticket;
    }

    public async Task RemoveAsync(string key)
    {
        await using var scope = scopes.CreateAsyncScope();
        await scope.ServiceProvider.GetRequiredService<FriendsDb>().WebSessions.Where(s => s.Key == key).ExecuteDeleteAsync();
    }

    /// <summary>The session key of the request's page cookie, or null.</summary>
    public static async Task<string?> CurrentKeyAsync(HttpContext context)
    {
        var result = await context.AuthenticateAsync(CookieAuthenticationDefaults.AuthenticationScheme);
        return result.Principal?.FindFirstValue(SessionKeyClaim);
    }

    private const string SessionKeyClaim = "powderrun.session";

    /// <summary>
    /// NumberStyles.None takes digits only: "42" gives 42, while "-1", " 42" or a missing claim
    /// gives 0.
    /// </summary>
    private static long AccountOf(AuthenticationTicket ticket) =>
        long.TryParse(ticket.Principal.FindFirstValue(ClaimTypes.NameIdentifier), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out var id) ? id : 0;

    /// <summary>
    /// A ticket without an expiry gets 14 days, 1,209,600,000 ms from now.
    /// </summary>
    private static long Expires(AuthenticationTicket ticket, long now) =>
        ticket.Properties.ExpiresUtc?.ToUnixTimeMilliseconds() ?? now + (long)TimeSpan.FromDays(14).TotalMilliseconds;
}
