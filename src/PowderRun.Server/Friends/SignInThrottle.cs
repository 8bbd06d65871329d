using System.Collections.Concurrent;

namespace PowderRun.Server.Friends;

/// <summary>
/// Slows password guessing down with a delay that doubles with each failed sign-in, counted for the
/// account name and, apart, for the address guessing. A browser in which the owner has signed in before
/// (see <see cref="KnownBrowser"/>) is not held back by its account's failures, so a stranger's guesses
/// cannot lock the owner out; only that stranger's own address is held back for them.
/// </summary>
public sealed class SignInThrottle(TimeProvider clock)
{
    /// <summary>Failed sign-ins for one account before each further one must wait.</summary>
    public const int FreeAccountFailures = 5;

    /// <summary>Failed sign-ins from one address (whatever the account) before each further one must wait.</summary>
    public const int FreeAddressFailures = 20;

    /// <summary>The longest wait, however many sign-ins failed.</summary>
    public static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(15);

    // failures are forgotten a day after the last one
    private static readonly TimeSpan Memory = TimeSpan.FromDays(1);

    // the most names and addresses kept; past it, those whose wait is over are dropped
    private const int MostKept = 100_000;

    private readonly ConcurrentDictionary<string, Failures> _accounts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Failures> _addresses = new(StringComparer.Ordinal);

    /// <summary>How long a sign-in must still wait, or null when it may be tried now.</summary>
    public TimeSpan? Wait(string account, string address, bool knownBrowser)
    {
        var now = clock.GetUtcNow();
        var wait = TimeSpan.Zero;
        if (!knownBrowser && _accounts.TryGetValue(account, out var forAccount))
        {
            wait = forAccount.Wait(now, FreeAccountFailures);
        }
        if (_addresses.TryGetValue(address, out var forAddress))
        {
            wait = TimeSpan.FromTicks(Math.Max(wait.Ticks, forAddress.Wait(now, FreeAddressFailures).Ticks));
        }
        return wait > TimeSpan.Zero ? wait : null;
    }

    public void Failed(string account, string address)
    {
        var now = clock.GetUtcNow();
        Count(_accounts, account, now);
        Count(_addresses, address, now);
    }

    /// <summary>The account's failures are forgotten once its owner has signed in where they count.</summary>
    public void Succeeded(string account) => _accounts.TryRemove(account, out _);

    private static void Count(ConcurrentDictionary<string, Failures> table, string key, DateTimeOffset now)
    {
        if (table.Count >= MostKept)
        {
            foreach (var (old, failures) in table)
            {
                if (failures.Forgotten(now))
                {
                    table.TryRemove(old, out _);
                }
            }
        }
        table.AddOrUpdate(key, _ => new Failures(1, now), (_, failures) => failures.Forgotten(now) ? new Failures(1, now) : failures with
        {
            Count = failures.Count + 1,
            Last = now,
        });
    }

    private sealed record Failures(int Count, DateTimeOffset Last)
    {
        // 1 s after the first failure past the free ones, then 2, 4, 8 ... up to the longest wait
        public TimeSpan Wait(DateTimeOffset now, int free)
        {
            if (Count < free || Forgotten(now))
            {
                return TimeSpan.Zero;
            }
            var delay = TimeSpan.FromSeconds(Math.Pow(2, Math.Min(Count - free, 20)));
            var until = Last + (delay < LongestWait ? delay : LongestWait);
            return until > now ? until - now : TimeSpan.Zero;
        }

        public bool Forgotten(DateTimeOffset now) => now - Last > Memory;
    }
}
