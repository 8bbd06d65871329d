namespace PowderRun.Social;

/// <summary>
/// What the live news has told the game about the player's friends, for the screens that show it: the
/// requests waiting, the friends who asked for a try, the notices to show, and a number that moves on
/// whenever the friends, their slopes or their times changed.
/// </summary>
public static class FriendNews
{
    /// <summary>Notices beyond this many, not yet shown, are dropped (the oldest first).</summary>
    public const int MaxNotices = 8;

    public static List<FriendRequest> Requests = [];

    /// <summary>Ids of the friends who asked the player for a try, in the order they asked.</summary>
    public static List<string> Asks = [];

    /// <summary>Moves on whenever the friend list, the friends' slopes or their best times changed.</summary>
    public static int Version;

    /// <summary>Moves on whenever <see cref="Requests"/> changed.</summary>
    public static int RequestsVersion;

    private static readonly Queue<string> s_notices = new();

    public static void Notify(string text)
    {
        if (s_notices.Count >= MaxNotices)
            s_notices.Dequeue();
        s_notices.Enqueue(text);
    }

    public static bool TryTakeNotice(out string text) => s_notices.TryDequeue(out text!);

    public static void AddRequest(FriendRequest request)
    {
        if (Requests.Any(r => r.Id == request.Id))
            return;
        Requests.Add(request);
        RequestsVersion++;
    }

    public static void ReplaceRequests(List<FriendRequest> requests)
    {
        Requests = requests;
        RequestsVersion++;
    }

    public static void RemoveRequest(string id)
    {
        if (Requests.RemoveAll(r => r.Id == id) > 0)
            RequestsVersion++;
    }

    public static void ResetToInitial()
    {
        Requests = [];
        Asks = [];
        Version = 0;
        RequestsVersion = 0;
        s_notices.Clear();
    }
}
