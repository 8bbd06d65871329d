using PowderRun.Protocol;
using PowderRun.Server.Friends;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Protocol;

/// <summary>
/// Answers a friend's best run on a slope, the run file of the time the player's friends are shown, so the
/// game can race it as a ghost or play it back: only to the friend's friends (403 otherwise), 404 when the
/// friend has no such run.
/// </summary>
public static class FriendRunRead
{
    public static async Task AnswerAsync(HttpContext context, IGameStore store)
    {
        var q = new QueryReader(context.Request);
        q.PlayerId(ProtocolKeys.Id);
        var friend = q.PlayerId(ProtocolKeys.Friend);
        var slope = q.Slope(ProtocolKeys.Course);
        if ((await ProtocolCaller.OnlyFriendsAsync(context, [friend])).Count == 0)
        {
            await WriteAsync(context, StatusCodes.Status403Forbidden, $"player {friend} is not a friend of this player");
            return;
        }
        if (await store.GetRunAsync(friend, slope) is not { } run)
        {
            await WriteAsync(context, StatusCodes.Status404NotFound, $"player {friend} has no run of slope {slope} on this server");
            return;
        }
        await WriteAsync(context, StatusCodes.Status200OK, run);
    }

    private static Task WriteAsync(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text);
    }
}
