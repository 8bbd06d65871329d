using PowderRun.Engine;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Rendering;
using PowderRun.State;

namespace PowderRun.Social;

/// <summary>
/// What the game knows about the player's social-network connection: friends who play, friends who
/// could be invited, their pictures and highest slopes, and when gifts may next be sent. Filled once
/// per login and kept until the process ends.
/// </summary>
public static class FacebookData
{
    /// <summary>Time after start-up before the player may first send gifts.</summary>
    public static readonly TimeSpan FirstGiftingDelay = new(20, 0, 0);

    private static string? s_gameServer;

    /// <summary>Friends who use the game, in the order the social network returns them.</summary>
    public static List<Dictionary<string, object>> Friends = [];

    /// <summary>Friends' pictures loaded so far, by friend id.</summary>
    public static Dictionary<string, Sprite> FriendImages = [];

    /// <summary>Each friend's highest open slope, by friend id.</summary>
    public static Dictionary<string, int> FriendLevels = [];

    /// <summary>Friends who could be invited.</summary>
    public static List<Dictionary<string, object>> InvitableFriends = [];

    /// <summary>The friends query of the login has answered, with friends, none or an error.</summary>
    public static bool FriendsAnswered;

    /// <summary>How many progress syncs have ended; screens that show progress redraw when it moves.</summary>
    public static int Syncs;

    /// <summary>Set once a login has completed with the client logged in; never cleared.</summary>
    public static bool LoggedIn;

    /// <summary>The earliest time the player may send gifts again.</summary>
    public static DateTime NextGiftingTimeStamp = GlobalVars.LocalNow() + FirstGiftingDelay;

    /// <summary>Base address of the game server with its trailing "/"; the deployment setting unless set.</summary>
    public static string GameServer
    {
        get => s_gameServer ?? DeploymentSettings.Current.GameServer;
        set => s_gameServer = value;
    }

    /// <summary>The first name of the first friend with this id, or "Unknown".</summary>
    public static string GetFriendNameFromID(string ID)
    {
        foreach (var friend in Friends)
        {
            if (friend.TryGetValue("id", out var id) && id is string text && text == ID)
                return friend.TryGetValue("first_name", out var name) && name is string first ? first : "Unknown";
        }
        return "Unknown";
    }

    /// <summary>A user id as the network and the game server write it: 1 to 20 decimal digits.</summary>
    public static bool IsId(string id) => id.Length is >= 1 and <= 20 && id.All(char.IsAsciiDigit);

    /// <summary>Appends <paramref name="records"/> to a list that holds some already; an empty list is replaced by them.</summary>
    public static void Cache(List<Dictionary<string, object>> list, List<Dictionary<string, object>> records, Action<List<Dictionary<string, object>>> replace)
    {
        if (list.Count > 0)
            list.AddRange(records);
        else
            replace(records);
    }

    /// <summary>Writes the next-gifting time, unenciphered, to the engine's settings store and persists it.</summary>
    public static void Save() => Save(GameHost.Current.Services.Settings);

    /// <summary>Reads the next-gifting time back, if it was saved.</summary>
    public static void Load() => Load(GameHost.Current.Services.Settings);

    public static void Save(ISettingsStore settings)
    {
        settings.SetString(SaveKeys.NextGiftingTimeStamp, SaveCodec.TicksText(NextGiftingTimeStamp));
        settings.Save();
    }

    public static void Load(ISettingsStore settings)
    {
        if (settings.GetString(SaveKeys.NextGiftingTimeStamp) is { } text)
            NextGiftingTimeStamp = SaveCodec.ParseTicks(text);
    }

    /// <summary>Puts every field back to its start-up value, with <paramref name="startTime"/> as start-up.</summary>
    public static void ResetToInitial(DateTime startTime)
    {
        Friends = [];
        FriendImages = [];
        FriendLevels = [];
        InvitableFriends = [];
        LoggedIn = false;
        Syncs = 0;
        FriendsAnswered = false;
        NextGiftingTimeStamp = startTime + FirstGiftingDelay;
        s_gameServer = null;
        FriendNews.ResetToInitial();
        GiftsSent.ResetToInitial();
        SignInState.ResetToInitial();
    }
}
