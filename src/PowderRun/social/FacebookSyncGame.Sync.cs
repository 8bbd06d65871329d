using PowderRun.Engine;
using PowderRun.State;

namespace PowderRun.Social;

// The progress sync: merge the player's records with the server's, then learn the friends' slopes.
public sealed partial class FacebookSyncGame
{
    public IEnumerator<Wait?> SyncGame()
    {
        var log = Host.Services.Log;
        var sync = GameServerCall.Get(Host, GameServerRequests.ScoresSync(FacebookData.GameServer, GlobalVars.FacebookID,
            GlobalVars.CurrentLevel, GlobalVars.Times, GlobalVars.Trophies));
        yield return Wait.Until(() => sync.IsDone);
        if (sync.Error is { } error)
        {
            log.Warning(error);
        }
        else
        {
            MergeScores(GameServerAnswers.ReadScoresSync(sync.Text));
            GlobalVars.Save();
        }

        // the friends come in their own answer, which may still be on its way; without it the
        // friends' slopes would not be asked for in this run at all
        if (!FacebookData.FriendsAnswered)
            yield return Wait.Until(() => FacebookData.FriendsAnswered);
        if (FacebookData.Friends.Count == 0)
        {
            FacebookData.Syncs++;
            yield return Wait.NextFrame;
            yield break;
        }
        var levels = FriendsRefresh.Levels(Host);
        while (levels.MoveNext())
            yield return levels.Current;
        FacebookData.Syncs++;
        yield return Wait.NextFrame;
    }

    /// <summary>Merges the server's records into the local progress: lower times, higher trophies, more open slopes.</summary>
    public static void MergeScores(CountedAnswer<ServerScoreRecord> answer)
    {
        if (answer.Count < 1)
            return;
        foreach (var record in answer.Records.Take(answer.Count))
        {
            int slope = record.Slope;
            if (record.TimeCode != 0 && (GlobalVars.Times[slope] == 0 || GlobalVars.Times[slope] > record.TimeCode))
                GlobalVars.Times[slope] = record.TimeCode;
            if (GlobalVars.Trophies[slope] < record.Trophy)
                GlobalVars.Trophies[slope] = record.Trophy;
            if (GlobalVars.CurrentLevel <= slope)
                GlobalVars.CurrentLevel = slope + 1;
        }
    }
}
