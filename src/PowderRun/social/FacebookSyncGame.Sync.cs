using PowderRun.Engine;
using PowderRun.Race;
using PowderRun.State;

namespace PowderRun.Social;

// The progress sync: send the kept runs, merge the player's records with the server's, then learn the friends' slopes.
public sealed partial class FacebookSyncGame
{
    public IEnumerator<Wait?> SyncGame()
    {
        var log = Host.Services.Log;
        var runs = SendKeptRuns();
        while (runs.MoveNext())
            yield return runs.Current;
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

    /// <summary>
    /// Sends the kept best run of every finished slope, lowest first, so that the server replays each one and
    /// opens the slopes they earned there. A refused run is logged and the next is still sent; once the server
    /// does not answer at all, the rest wait for the next sync.
    /// </summary>
    private IEnumerator<Wait?> SendKeptRuns()
    {
        var services = Host.Services;
        if (services.DataFolder.Length == 0)
            yield break;
        var store = new RunStore(services.DataFolder, services.Log, services.Clock);
        int refused = 0;
        for (int slope = 1; slope < GlobalVars.CurrentLevel && slope <= GlobalVars.Levels; slope++)
        {
            if (store.LoadBest(slope) is not { Trophy: > 0 } run)
                continue;
            var send = GameServerCall.PostText(Host, GameServerRequests.ScoreSend(FacebookData.GameServer, GlobalVars.FacebookID,
                slope, run.TimeCode, run.Trophy), run.Write());
            yield return Wait.Until(() => send.IsDone);
            if (send.Error is not { } error)
                continue;
            if (!error.StartsWith("HTTP 4", StringComparison.Ordinal))
            {
                services.Log.Warning($"sync: the server did not take slope {slope}'s run ({error}); the rest wait for the next sync");
                yield break;
            }
            // one line for the first refusal; the slopes after an unopened one are refused alike
            if (refused++ == 0)
                services.Log.Warning($"sync: slope {slope}'s run was refused: {error}");
        }
        if (refused > 1)
            services.Log.Warning($"sync: {refused} kept runs were refused in all");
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
