using PowderRun.Engine;
using PowderRun.Engine.Social;
using PowderRun.State;

namespace PowderRun.Social;

/// <summary>
/// Asks again for what the live news said has changed: the friend list, the friends' slopes, the requests
/// waiting. Each is a routine that keeps what the game had when its answer fails.
/// </summary>
public static class FriendsRefresh
{
    public const string FriendsPath = "/me/friends?fields=id,first_name,picture.width(100).height(100)&limit=500";
    public const string RequestsPath = "/me/friendrequests";

    /// <summary>The friend list in place of the one held, then the friends' slopes.</summary>
    public static IEnumerator<Wait?> Friends(GameHost host)
    {
        var result = host.Services.Social.GraphQuery(FriendsPath);
        yield return Wait.Until(() => result.IsDone);
        if (result.Error.Length > 0)
        {
            host.Services.Log.Warning("friends: " + result.Error);
            yield break;
        }
        FacebookData.Friends = FBGraph.DataList(result);
        FacebookData.FriendsAnswered = true;
        foreach (var friend in FacebookData.Friends)
        {
            if (friend["id"] is string id)
                FacebookData.InvitableFriends.RemoveAll(r => r.TryGetValue("id", out var other) && other as string == id);
        }
        FriendNews.Version++;
        FriendNews.TimesVersion++;
        var levels = Levels(host);
        while (levels.MoveNext())
            yield return levels.Current;
    }

    /// <summary>The highest open slope of every friend.</summary>
    public static IEnumerator<Wait?> Levels(GameHost host)
    {
        var ids = FriendList.Ids();
        if (ids.Count == 0)
            yield break;
        var levels = GameServerCall.Get(host, GameServerRequests.FriendsLevels(FacebookData.GameServer, ids));
        yield return GameServerCall.Done(levels);
        if (levels.Error is { } error)
        {
            host.Services.Log.Warning(error);
            yield break;
        }
        bool changed = false;
        foreach (var friend in GameServerAnswers.ReadFriendsLevels(levels.Text, ids.Count))
        {
            changed |= !FacebookData.FriendLevels.TryGetValue(friend.Id, out var had) || had != friend.Level;
            FacebookData.FriendLevels[friend.Id] = friend.Level;
        }
        // the screens that show the slopes draw again only when one moved
        if (changed)
            FriendNews.Version++;
    }

    /// <summary>The requests to be friends that wait for the player.</summary>
    public static IEnumerator<Wait?> Requests(GameHost host)
    {
        int askedAt = FriendNews.RequestsAdded;
        var result = host.Services.Social.GraphQuery(RequestsPath);
        yield return Wait.Until(() => result.IsDone);
        if (result.Error.Length > 0)
        {
            host.Services.Log.Warning("friend requests: " + result.Error);
            yield break;
        }
        FriendNews.ReplaceRequests(ReadRequests(result.ResultDictionary), askedAt);
    }

    /// <summary>The requests of a <c>{"data":[{"id":…,"from":{"id":…,"name":…}}]}</c> answer; entries without ids are left out.</summary>
    public static List<FriendRequest> ReadRequests(IReadOnlyDictionary<string, object> answer)
    {
        var requests = new List<FriendRequest>();
        if (!answer.TryGetValue("data", out var data) || data is not List<object> list)
            return requests;
        foreach (var entry in list)
        {
            if (entry is not Dictionary<string, object> record || SocialJson.Text(record, "id") is not { Length: > 0 } id
                || !record.TryGetValue("from", out var fromValue) || fromValue is not Dictionary<string, object> from
                || SocialJson.Text(from, "id") is not { } fromId || !FacebookData.IsId(fromId))
                continue;
            requests.Add(new FriendRequest(id, fromId, NewsText.Name(SocialJson.Text(from, "name"))));
        }
        return requests;
    }
}
