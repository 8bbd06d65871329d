using System.Collections.Concurrent;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Net.Http.Headers;
using OpenIddict.Abstractions;

namespace PowderRun.Server.Friends;

/// <summary>
/// Who a request's bearer access token speaks for. The sign-in server's validation checks a token the
/// first time it is seen, with its entry and its grant in the database, and again once
/// <see cref="Recheck"/> has passed, so that a token revoked on any server sharing the database stops
/// within that time; in between, the answer is read from memory without a lock.
/// </summary>
public sealed class AccessTokenCheck(TimeProvider clock)
{
    /// <summary>How long a checked token is taken on trust before it is checked again.</summary>
    public static readonly TimeSpan Recheck = TimeSpan.FromSeconds(4);

    private static readonly TimeSpan SweepEvery = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<string, Checked> _checked = new(StringComparer.Ordinal);
    private long _nextSweep;

    /// <summary>The outcome: the token's account, or none; <c>Answered</c> when the validation has already written the response.</summary>
    public readonly record struct Caller(Account? Account, bool Answered);

    public async ValueTask<Caller> CheckAsync(HttpContext context)
    {
        if (BearerToken(context.Request) is not { } token)
        {
            return default;
        }
        var now = clock.GetUtcNow().UtcTicks;
        if (_checked.TryGetValue(token, out var known) && now < known.Until)
        {
            return new Caller(known.Account, false);
        }
        var (principal, answered) = await ValidateAsync(context);
        var account = principal is null ? null : await context.RequestServices.GetRequiredService<AccountService>()
            .FindBySubjectAsync(principal.GetClaim(OpenIddictConstants.Claims.Subject));
        if (account is null)
        {
            _checked.TryRemove(token, out _);
            return new Caller(null, answered);
        }
        var until = now + Recheck.Ticks;
        if (principal!.GetExpirationDate() is { } expires)
        {
            until = Math.Min(until, expires.UtcTicks);
        }
        _checked[token] = new Checked(account, until);
        Sweep(now);
        return new Caller(account, false);
    }

    // the token of an "Authorization: Bearer" header; a token anywhere else is not looked at
    private static string? BearerToken(HttpRequest request)
    {
        var header = request.Headers[HeaderNames.Authorization];
        if (header.Count != 1 || header[0] is not { } value || !value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        var token = value.AsSpan(7).Trim();
        return token.IsEmpty ? null : token.ToString();
    }

    private static async Task<(System.Security.Claims.ClaimsPrincipal? Principal, bool Answered)> ValidateAsync(HttpContext context)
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
            if (entry.Until <= now)
            {
                _checked.TryRemove(new KeyValuePair<string, Checked>(token, entry));
            }
        }
    }

    private sealed record Checked(Account Account, long Until);
}
