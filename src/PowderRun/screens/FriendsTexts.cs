/*
 * Holds the fixed captions of the friends screen and builds the lines that depend on a name, a
 * count, a slope or an error. Numbers are formatted with the invariant culture, so they read the
 * same whatever the machine's regional settings.
 */
using System.Globalization;

namespace PowderRun.Screens;

/// <summary>The friends screen's words.</summary>
public static class FriendsTexts
{
    public const string Title = "Friends";
    public const string SearchHint = "Find a player by name";
    public const string Requests = "Asking to be your friend";
    public const string Found = "Players found";
    public const string NoneFound = "No player of that name was found.";
    public const string TooShort = "Type at least 2 letters of a name.";
    public const string NoFriends = "No friends yet: find a player by name above.";
    public const string WantsToBeFriends = "wants to be your friend";
    public const string AlreadyFriend = "Your friend";
    public const string RequestSent = "Request sent";
    public const string Asked = "Asked for a try";
    public const string Searching = "Looking…";
    public const string NotSignedIn = "Sign in on the title screen to see your friends.";

    /// <summary>
    /// Only a count of exactly 1 takes the singular, which has no placeholder and so ignores the
    /// argument; 0 gives "Your 0 friends".
    /// </summary>
    public static string YourFriends(int count) =>
        string.Format(CultureInfo.InvariantCulture, count == 1 ? "Your friend" : "Your {0} friends", count);

    /// <summary>
    /// N0 groups thousands, so 1234 reads "Slope #1,234"; zero or below counts as no slope.
    /// </summary>
    public static string Slope(int slope) =>
        slope > 0 ? "Slope #" + slope.ToString("N0", CultureInfo.InvariantCulture) : "No slope yet";

    public static string NowFriends(string name) => $"You and {name} are friends now.";
    public static string Declined(string name) => $"You declined {name}'s request.";
    public static string Sent(string name) => $"Request sent to {name}.";
    public static string AskedFor(string name) => $"You asked {name} for a try.";
    public static string Removed(string name) => $"{name} is no longer your friend.";
    public static string RemoveQuestion(string name) => $"Remove {name} from your friends?";
    public static string Failed(string what, string error) => $"{what} did not work: {Reason(error)}";

    // "HTTP 400 Bad Request: An invite goes only to …" reads as its message alone
    private static string Reason(string error)
    {
        // The first ": " ends the status part, so later colons stay in the message. Errors without
        // the HTTP prefix or without that separator come back whole.
        int colon = error.IndexOf(": ", StringComparison.Ordinal);
        return error.StartsWith("HTTP ", StringComparison.Ordinal) && colon > 0 ? error[(colon + 2)..] : error;
    }
}
