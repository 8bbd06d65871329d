using System.Globalization;
using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;

namespace PowderRun.Server.Friends;

/// <summary>Creates accounts and checks passwords, with ASP.NET Core Identity's password hasher.</summary>
public sealed class AccountService(FriendsDb db, TimeProvider clock, DemoPlayers demo)
{
    /// <summary>The first id handed out; lower ids stay free for players the game protocol knew before.</summary>
    public const long FirstId = 1001;

    private static readonly PasswordHasher<Account> Hasher = new();

    // checked when no account has the name, so a wrong name takes as long as a wrong password
    private static readonly string DecoyHash = Hasher.HashPassword(new Account(), "decoy password");

    public Task<Account?> FindAsync(long id) => db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.Id == id);

    /// <summary>The account a token's or cookie's subject (the decimal id) names, or null.</summary>
    public async Task<Account?> FindBySubjectAsync(string? subject) =>
        long.TryParse(subject, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? await FindAsync(id) : null;

    /// <summary>The account whose name and password these are, or null.</summary>
    public async Task<Account?> VerifyAsync(string? userName, string? password)
    {
        if (string.IsNullOrWhiteSpace(userName) || string.IsNullOrEmpty(password) || password.Length > AccountRules.MaxPassword)
        {
            return null;
        }
        var normalized = AccountRules.Normalize(userName);
        var account = await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.NormalizedUserName == normalized);
        var result = Hasher.VerifyHashedPassword(account ?? new Account(), account?.PasswordHash ?? DecoyHash, password);
        return account is not null && result != PasswordVerificationResult.Failed ? account : null;
    }

    /// <summary>The name under which the highest id of a deleted account is kept, so that no new account gets it.</summary>
    public const string HighestDeletedKey = "highest-deleted-account";

    private async Task<long> HighestDeletedAsync() =>
        await db.ServerKeys.AsNoTracking().FirstOrDefaultAsync(k => k.Name == HighestDeletedKey) is { } kept
            && long.TryParse(kept.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : FirstId - 1;

    /// <summary>Sets a new password once the current one is given; answers why not, or null when changed.</summary>
    public async Task<string?> ChangePasswordAsync(long id, string? current, string? next)
    {
        var account = await db.Accounts.FirstOrDefaultAsync(a => a.Id == id);
        if (account is null || string.IsNullOrEmpty(current) || current.Length > AccountRules.MaxPassword
            || Hasher.VerifyHashedPassword(account, account.PasswordHash, current) == PasswordVerificationResult.Failed)
        {
            return "The current password is wrong.";
        }
        if (AccountRules.CheckPassword(next) is { } error)
        {
            return error;
        }
        account.PasswordHash = Hasher.HashPassword(account, next!);
        await db.SaveChangesAsync();
        return null;
    }

    /// <summary>True when this is the account's password (for a step that needs it again, such as deleting the account).</summary>
    public async Task<bool> HasPasswordAsync(long id, string? password) =>
        !string.IsNullOrEmpty(password) && password.Length <= AccountRules.MaxPassword
            && await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.Id == id) is { } account
            && Hasher.VerifyHashedPassword(account, account.PasswordHash, password) != PasswordVerificationResult.Failed;

    /// <summary>Makes a new account, or answers why it cannot be made.</summary>
    public async Task<(Account? Account, string? Error)> CreateAsync(string? firstName, string? userName, string? password,
        bool isDemo = false)
    {
        var error = AccountRules.CheckFirstName(firstName) ?? AccountRules.CheckUserName(userName)
            ?? (isDemo ? null : AccountRules.CheckPassword(password));
        if (error is not null)
        {
            return (null, error);
        }
        var normalized = AccountRules.Normalize(userName!);
        for (var attempt = 0; attempt < 5; attempt++)
        {
            if (await db.Accounts.AnyAsync(a => a.NormalizedUserName == normalized))
            {
                return (null, "That username is taken; please choose another.");
            }
            var highest = Math.Max(await db.Accounts.MaxAsync(a => (long?)a.Id) ?? FirstId - 1, await HighestDeletedAsync());
            var account = new Account
            {
                Id = highest + 1,
                UserName = userName!.Trim(),
                NormalizedUserName = normalized,
                FirstName = firstName!.Trim(),
                IsDemo = isDemo,
                CreatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds(),
            };
            account.PasswordHash = Hasher.HashPassword(account, password!);
            db.Accounts.Add(account);
            try
            {
                await db.SaveChangesAsync();
            }
            catch (DbUpdateException)
            {
                // another server took the id or the name at the same moment: look again
                db.ChangeTracker.Clear();
                continue;
            }
            if (!isDemo)
            {
                await demo.WelcomeAsync(account);
            }
            return (account, null);
        }
        return (null, "The server is busy; please try again.");
    }
}
