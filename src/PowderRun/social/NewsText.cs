using System.Text;

namespace PowderRun.Social;

/// <summary>The words the game shows for a piece of friends' news.</summary>
public static class NewsText
{
    public const string SomeFriend = "A friend";
    private const int LongestName = 24;
    private const int LongestText = 140;

    /// <summary>A name as the server sent it, kept to one short line of printable characters.</summary>
    public static string Name(string? name)
    {
        string clean = Clean(name, LongestName);
        return clean.Length == 0 ? SomeFriend : clean;
    }

    /// <summary>A free text (a brag), kept to printable characters and a length a notice can show.</summary>
    public static string Clean(string? text, int longest = LongestText)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var kept = new StringBuilder(Math.Min(text.Length, longest));
        foreach (char c in text)
        {
            if (kept.Length == longest)
                break;
            kept.Append(char.IsControl(c) ? ' ' : c);
        }
        return kept.ToString().Trim();
    }

    public static string FriendRequest(string name) => name + " wants to be your friend";
    public static string FriendAccepted(string name) => name + " is now your friend";
    public static string Gift(string name) => name + " sent you a try";
    public static string Ask(string name) => name + " asks you for a try";
    public static string BestTime(string name, int slope) => name + " set a new best time on Slope #" + slope.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
}
