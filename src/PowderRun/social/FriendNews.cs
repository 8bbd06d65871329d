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

    /// <summary>Moves on whenever a friend's best time or the friend list changed: what a ranking shows.</summary>
    public static int TimesVersion;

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

    /// <summary>Counts the requests the live news added, so a list asked for earlier keeps the ones that came after.</summary>
    public static int RequestsAdded;

    private static readonly Dictionary<string, int> s_addedAt = [];

    public static void AddRequest(FriendRequest request)
    {
        if (Requests.Any(r => r.Id == request.Id))
            return;
        Requests.Add(request);
        s_addedAt[request.Id] = ++RequestsAdded;
        RequestsVersion++;
    }

    /// <summary>
    /// Takes the server's list, asked for when <see cref="RequestsAdded"/> was <paramref name="askedAt"/>: a request
    /// the news brought since is not in it yet and stays.
    /// </summary>
    public static void ReplaceRequests(List<FriendRequest> requests, int askedAt)
    {
        foreach (var newer in Requests)
        {
            if (s_addedAt.TryGetValue(newer.Id, out int added) && added > askedAt && requests.All(r => r.Id != newer.Id))
                requests.Add(newer);
        }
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
        TimesVersion = 0;
        RequestsVersion = 0;
        RequestsAdded = 0;
        s_addedAt.Clear();
        s_notices.Clear();
    }
}
