/*
 * Decides whether the texts given for a new account may be stored, and makes the upper-case form
 * by which user names are compared. AccountService.CreateAsync chains the checks with ??, so the
 * first message found is returned and null lets the next check run.
 */
using System.Text.RegularExpressions;

namespace PowderRun.Server.Friends;

/// <summary>What a new account's name, first name and password must be; each check answers a message or null.</summary>
public static partial class AccountRules
{
    public const int MaxUserName = 32;
    public const int MaxFirstName = 40;
    public const int MinPassword = 8;
    public const int MaxPassword = 200;

    public static string Normalize(string userName) => userName.Trim().ToUpperInvariant();

    public static string? CheckUserName(string? userName) =>
        userName is { } name && UserNamePattern().IsMatch(name.Trim())
            ? null
            : $"A username is 3 to {MaxUserName} letters, digits, dots, dashes or underscores.";

    /// <summary>
    /// Length is measured after trimming, so three spaces count as 0 and are refused.
    /// </summary>
    public static string? CheckFirstName(string? firstName) =>
        firstName?.Trim() is { Length: > 0 and <= MaxFirstName } name && !name.Any(char.IsControl)
            ? null
            : $"Please give a first name of 1 to {MaxFirstName} characters.";

    public static string? CheckPassword(string? password) =>
        password is { Length: >= MinPassword and <= MaxPassword }
            ? null
            : $"A password needs at least {MinPassword} characters.";

    /// <summary>
    /// The bounds are literals here; MaxUserName must change together with them.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_.\-]{3,32}$")]
    private static partial Regex UserNamePattern();
}
