using PowderRun.State;

namespace PowderRun.Social;

/// <summary>
/// The player's allowance of one try per friend per 20 hours, as the server last told it and as the
/// player's own sends since have used it; and the sends the player chose that did not reach the server,
/// which the background sender delivers later.
/// </summary>
public static class GiftsSent
{
    public static readonly TimeSpan Allowance = new(20, 0, 0);

    /// <summary>Friend id to the local time from which the next try may be sent.</summary>
    public static Dictionary<string, DateTime> NextTry = [];

    /// <summary>Friends the player chose to send a try to whose send did not reach the server.</summary>
    public static HashSet<string> Pending = [];

    public static bool CanSend(string friendId) => !NextTry.TryGetValue(friendId, out var next) || next <= GlobalVars.LocalNow();

    /// <summary>Takes the server's list in place of what was known.</summary>
    public static void Take(IReadOnlyList<(string Id, int Seconds)> sent)
    {
        var now = GlobalVars.LocalNow();
        NextTry = sent.ToDictionary(s => s.Id, s => now.AddSeconds(s.Seconds));
    }

    public static void MarkSent(string friendId)
    {
        NextTry[friendId] = GlobalVars.LocalNow() + Allowance;
        Pending.Remove(friendId);
    }

    public static void ResetToInitial()
    {
        NextTry = [];
        Pending = [];
    }
}
