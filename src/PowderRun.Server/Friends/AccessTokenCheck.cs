using System.Collections.Concurrent;
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Net.Http.Headers;
using OpenIddict.Abstractions;

namespace PowderRun.Server.Friends;

/// <summary>
/// Who a request's bearer access token speaks for. The sign-in server's validation checks a token the
/// first time it is seen (signature, lifetime, its entry and its grant in the database); the token's
/// entry, its grant and its account are looked at again once <see cref="Recheck"/> has passed, so that
/// a token revoked on any server sharing the database stops within that time. In between, the answer
/// is read from memory without a lock.
/// </summary>
public sealed class AccessTokenCheck(TimeProvider clock, IServiceScopeFactory scopes)
{
    /// <summary>How long a checked token is taken on trust before it is checked again.</summary>
    public static readonly TimeSpan Recheck = TimeSpan.FromSeconds(4);

    private static readonly TimeSpan SweepEvery = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<string, CheckedToken> _checked = new(StringComparer.Ordinal);
    private long _nextSweep;

    // looked up by the header's own characters, so a request that is answered from memory copies nothing
    private ConcurrentDictionary<string, CheckedToken>.AlternateLookup<ReadOnlySpan<char>> Checked =>
        _checked.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The outcome: the token's account, or none; <c>Answered</c> when the validation has already written the response.</summary>
    public readonly record struct Caller(Account? Account, CheckedToken? Token, bool Answered);

    /// <summary>A token found good: whose it is, what names it in the database, until when it is trusted.</summary>
    public sealed class CheckedToken(Account account, string? tokenId, string? grantId, DateTimeOffset expires, long trustedUntil)
    {
        public Account Account { get; internal set; } = account;

        /// <summary>The player's id as the protocol writes it.</summary>
        public string PlayerId { get; } = account.IdText;

        public string? TokenId { get; } = tokenId;

        public string? GrantId { get; } = grantId;

        public DateTimeOffset Expires { get; } = expires;

        internal long TrustedUntil = trustedUntil;
    }

    public async ValueTask<Caller> CheckAsync(HttpContext context)
    {
        if (BearerHeader(context.Request) is not { } header)
        {
            return default;
        }
        if (Known(header) is { } known)
        {
            if (clock.GetUtcNow().UtcTicks < Volatile.Read(ref known.TrustedUntil) || await StillGoodAsync(known))
            {
                return new Caller(known.Account, known, false);
            }
            _checked.TryRemove(new KeyValuePair<string, CheckedToken>(Token(header).ToString(), known));
            return default;
        }
        var (principal, answered) = await ValidateAsync(context);
        var account = principal is null ? null : await context.RequestServices.GetRequiredService<AccountService>()
            .FindBySubjectAsync(principal.GetClaim(OpenIddictConstants.Claims.Subject));
        if (principal is null || account is null)
        {
            return new Caller(null, null, answered);
        }
        var now = clock.GetUtcNow();
        var expires = principal.GetExpirationDate() ?? now + FriendsNetwork.AccessTokenLifetime;
        var entry = new CheckedToken(account, principal.GetTokenId(), principal.GetAuthorizationId(), expires, TrustUntil(now, expires));
        _checked[Token(header).ToString()] = entry;
        Sweep(now.UtcTicks);
        return new Caller(account, entry, false);
    }

    /// <summary>
    /// True while a token checked before is still good: unexpired, and, once its trust has run out, its
    /// entry and grant still valid and its account still there (then trusted again for a while).
    /// </summary>
    public async ValueTask<bool> StillGoodAsync(CheckedToken token)
    {
        var now = clock.GetUtcNow();
        if (now >= token.Expires)
        {
            return false;
        }
        if (now.UtcTicks < Volatile.Read(ref token.TrustedUntil))
        {
            return true;
        }
        await using var scope = scopes.CreateAsyncScope();
        var services = scope.ServiceProvider;
        if (!await IsValidAsync(services.GetRequiredService<IOpenIddictTokenManager>(), token.TokenId)
            || (token.GrantId is not null && !await IsValidAsync(services.GetRequiredService<IOpenIddictAuthorizationManager>(), token.GrantId))
            || await services.GetRequiredService<AccountService>().FindAsync(token.Account.Id) is not { } account)
        {
            Volatile.Write(ref token.TrustedUntil, 0);
            return false;
        }
        token.Account = account;
        Volatile.Write(ref token.TrustedUntil, TrustUntil(clock.GetUtcNow(), token.Expires));
        return true;
    }

    private static long TrustUntil(DateTimeOffset now, DateTimeOffset expires) => Math.Min((now + Recheck).UtcTicks, expires.UtcTicks);

    private static async ValueTask<bool> IsValidAsync(IOpenIddictTokenManager tokens, string? id) =>
        id is not null && await tokens.FindByIdAsync(id) is { } token && await tokens.HasStatusAsync(token, OpenIddictConstants.Statuses.Valid);

    private static async ValueTask<bool> IsValidAsync(IOpenIddictAuthorizationManager grants, string id) =>
        await grants.FindByIdAsync(id) is { } grant && await grants.HasStatusAsync(grant, OpenIddictConstants.Statuses.Valid);

    // the "Authorization: Bearer" header holding a token; a token anywhere else is not looked at
    private static string? BearerHeader(HttpRequest request)
    {
        var header = request.Headers[HeaderNames.Authorization];
        return header.Count == 1 && header[0] is { } value && value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)
            && !Token(value).IsEmpty
                ? value
                : null;
    }

    private static ReadOnlySpan<char> Token(string header) => header.AsSpan(7).Trim();

    private CheckedToken? Known(string header) => Checked.TryGetValue(Token(header), out var known) ? known : null;

    private static async Task<(ClaimsPrincipal? Principal, bool Answered)> ValidateAsync(HttpContext context)
    {
        // outside the web pages' branch no authentication step has run: the validation first reads the request
        if (context.Features.Get<IAuthenticationFeature>() is null)
        {
            var handlers = context.RequestServices.GetRequiredService<IAuthenticationHandlerProvider>();
            if (await handlers.GetHandlerAsync(context, FriendsNetwork.BearerScheme) is IAuthenticationRequestHandler validation
                && await validation.HandleRequestAsync())
            {
                return (null, true);
            }
        }
        var result = await context.AuthenticateAsync(FriendsNetwork.BearerScheme);
        return (result.Principal, false);
    }

    // drops what has run out, now and then, so the memory holds only tokens in use
    private void Sweep(long now)
    {
        var next = Interlocked.Read(ref _nextSweep);
        if (now < next || Interlocked.CompareExchange(ref _nextSweep, now + SweepEvery.Ticks, next) != next)
        {
            return;
        }
        foreach (var (token, entry) in _checked)
        {
            if (Volatile.Read(ref entry.TrustedUntil) <= now)
            {
                _checked.TryRemove(new KeyValuePair<string, CheckedToken>(token, entry));
            }
        }
    }
}
