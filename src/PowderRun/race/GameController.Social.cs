using PowderRun.Engine;
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.Race;

// The race's two requests to the game server: the slope's result after the finish, and the best friend's time.
public sealed partial class GameController
{
    /// <summary>
    /// Sends the run just raced with its time and trophy, so the server can replay it before it keeps the time;
    /// a run that earned no trophy has nothing to keep. The answer is only logged when it is a refusal.
    /// </summary>
    public IEnumerator<Wait?> SendScores()
    {
        if (LastRun is not { Trophy: > 0 } run)
            yield break;
        var send = GameServerCall.PostText(Host, GameServerRequests.ScoreSend(FacebookData.GameServer, GlobalVars.FacebookID,
            run.Slope, run.TimeCode, run.Trophy), run.Write());
        yield return Wait.Until(() => send.IsDone);
        // the next sync sends the slope's best run again, so a failure only goes to the log
        if (send.Error is { } error)
            Host.Services.Log.Warning("score send: " + error);
        yield return Wait.NextFrame;
    }

    /// <summary>Asks for the slope's ranking and shows the best time of a friend in it.</summary>
    public IEnumerator<Wait?> GetBestFriendTime()
    {
        var ids = FacebookData.Friends.Select(f => f.TryGetValue("id", out var id) ? id as string : null).OfType<string>();
        var ranked = GameServerCall.Get(Host, GameServerRequests.RankedScores(FacebookData.GameServer, GlobalVars.FacebookID,
            GlobalVars.PlayLevel, ids));
        yield return Wait.Until(() => ranked.IsDone);
        if (ranked.Error is { } error)
        {
            Host.Services.Log.Warning(error);
            yield return Wait.NextFrame;
            yield break;
        }
        var answer = GameServerAnswers.ReadRankedScores(ranked.Text);
        if (answer.Count == 0)
            yield break;
        if (answer.Count < 0)
        {
            yield return Wait.NextFrame;
            yield break;
        }
        foreach (var record in answer.Records.Take(answer.Count))
        {
            if (record.Id != GlobalVars.FacebookID)
            {
                FriendBestTime.Display(record.Id, record.TimeCode);
                break;
            }
        }
        yield return Wait.NextFrame;
    }
}
