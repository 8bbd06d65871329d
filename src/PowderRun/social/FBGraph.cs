using PowderRun.Engine;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.Social;
using PowderRun.State;

namespace PowderRun.Social;

/// <summary>The graph queries the game makes: the player, the friends, the invitable friends, scores and pictures.</summary>
public static class FBGraph
{
    /// <summary>Width and height in pixels asked for every picture.</summary>
    public const int PicSize = 100;

    private static string Fields => "fields=id,first_name,picture.width(" + PicSize + ").height(" + PicSize + ")";

    private static ILog Log => GameHost.Current.Services.Log;

    public static void GetPlayerInfo() => Query("/me?" + Fields, PlayerInfoCallback);

    public static void GetFriends() => Query("/me/friends?" + Fields + "&limit=500", FriendsCallback);

    public static void GetInvitableFriends() => Query("/me/invitable_friends?" + Fields + "&limit=500", InvitableFriendsCallback);

    public static void GetScores() => Query("/app/scores?fields=score,user.limit(20)", result =>
    {
        if (Answered(result, "GetScoresCallback"))
            _ = DataList(result);
    });

    /// <summary>Fetches a friend's picture; the callers that keep it put it into <see cref="FacebookData.FriendImages"/>.</summary>
    public static void LoadFriendImgFromID(string userID, Action<Sprite> callback) =>
        Query(GraphUtil.GetPictureQuery(userID, PicSize, PicSize), result =>
        {
            if (result.Error.Length > 0)
            {
                Log.Error(result.Error + ": for a friend's picture");
                Log.Detail(result.Error + ": for friend " + userID);
            }
            else if (result.Picture is null)
                Log.Error("LoadFriendImg: No Texture returned");
            else
                callback(result.Picture);
        });

    private static void Query(string path, Action<SocialResult> callback) =>
        SocialCallWatch.Then(GameHost.Current, GameHost.Current.Services.Social.GraphQuery(path), callback);

    /// <summary>Logs the callback's name, then the error (false) or the raw answer (true).</summary>
    private static bool Answered(SocialResult result, string callback)
    {
        Log.Info(callback);
        if (result.Error.Length > 0)
        {
            Log.Error(result.Error);
            return false;
        }
        Log.Detail("Graph: " + LogText.Describe(result.RawText));
        return true;
    }

    private static void PlayerInfoCallback(SocialResult result)
    {
        if (!Answered(result, "GetPlayerInfoCallback"))
            return;
        var answer = result.ResultDictionary;
        if (SocialJson.Text(answer, "first_name") is { } name)
            GlobalVars.FacebookName = name;
        if (SocialJson.Text(answer, "id") is { Length: > 0 } id && FacebookData.IsId(id))
        {
            GlobalVars.FacebookID = id;
            Log.Detail("Facebook ID: " + id);
            // the three answers come in any order: when the invitable friends came first, the title
            // showed the connect button for want of an id, so it is told again now that the id is known
            GlobalVars.FacebookInitDone = true;
        }
        else
        {
            Log.Info("Facebook ID NOT found!");
        }
        // a record without a picture address leaves the photo unset
        if (GraphUtil.DeserializePictureURL(answer) is { } url)
        {
            RoutineRunner.Run(GraphUtil.LoadImgEnumerator(url, picture =>
            {
                if (picture.Size.X > 0 && picture.Size.Y > 0)
                    GlobalVars.FacebookPhoto = picture;
            }));
        }
    }

    private static void FriendsCallback(SocialResult result)
    {
        if (Answered(result, "GetFriendsCallback"))
            FacebookData.Cache(FacebookData.Friends, DataList(result), list => FacebookData.Friends = list);
        FacebookData.FriendsAnswered = true;
    }

    private static void InvitableFriendsCallback(SocialResult result)
    {
        if (Answered(result, "GetInvitableFriendsCallback"))
            FacebookData.Cache(FacebookData.InvitableFriends, DataList(result), list => FacebookData.InvitableFriends = list);
        GlobalVars.FacebookInitDone = true;
    }

    /// <summary>The records of an answer's "data" list; entries that are not records, or have no id, are left out.</summary>
    public static List<Dictionary<string, object>> DataList(SocialResult result)
    {
        var records = new List<Dictionary<string, object>>();
        if (result.ResultDictionary.TryGetValue("data", out var data) && data is List<object> list)
        {
            foreach (var entry in list)
            {
                if (entry is Dictionary<string, object> record && SocialJson.Text(record, "id") is { } id && FacebookData.IsId(id))
                {
                    // ids go into game-server addresses, so only digit strings are kept, as text
                    record["id"] = id;
                    records.Add(record);
                }
            }
        }
        return records;
    }
}
