using PowderRun.Protocol;
using PowderRun.Race;
using PowderRun.Server.Friends;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Protocol;

/// <summary>
/// A score sent with its run: the server replays the run and keeps the time only when the run is a race
/// of that slope's course, on a slope the player has opened here, that gives exactly the time and trophy
/// sent. A time kept this way is shown to the player's friends, its run is their ghost, and its trophy
/// opens the next slope. Anything else is answered 400 with the reason, and nothing is stored.
/// </summary>
public static class VerifiedSend
{
    public static async Task AnswerAsync(HttpContext context, IGameStore store, BestTimeNews? bestTimes = null)
    {
        var q = new QueryReader(context.Request);
        var player = q.PlayerId(ProtocolKeys.Id);
        var slope = q.Slope(ProtocolKeys.Course);
        var time = q.TimeCode(ProtocolKeys.Time);
        var trophy = q.Trophy(ProtocolKeys.Trophy);
        if (await RunBody.ReadAsync(context) is not { } text)
        {
            return;
        }
        await VerifyAsync(store, player, slope, time, trophy, text, bestTimes);
        await Answers.WriteTextAsync(context.Response, Answers.Ok);
    }

    /// <summary>Checks the run and, when it holds, stores its time as a shown record; throws <see cref="BadQueryException"/> with the reason otherwise.</summary>
    /// <param name="bestTimes">Told of the stored time, so that a new best is news for the player's friends.</param>
    public static async Task VerifyAsync(IGameStore store, string player, int slope, int time, int trophy, string text,
        BestTimeNews? bestTimes = null)
    {
        RunFile run;
        try
        {
            run = RunFileReader.Parse(text);
        }
        catch (RunFileException error)
        {
            throw new BadQueryException("the run file cannot be read: " + error.Message);
        }
        if (RunCheck.Refusal(run, slope, time, trophy) is { } reason)
        {
            throw new BadQueryException(reason);
        }
        if (trophy == 0)
        {
            throw new BadQueryException("a run that misses four or more gates earns no trophy, and its time is not kept");
        }
        // open slopes only ever rise, so a slope open now stays open while the run is stored
        var open = Math.Max(1, (await store.GetLevelsAsync([player])).Select(level => level.Level).DefaultIfEmpty(1).Max());
        if (slope > open)
        {
            throw new BadQueryException($"slope {slope} is not open to this player on this server: the highest open slope is {open}");
        }
        var before = bestTimes is null ? 0 : await store.KnownTimeAsync(player, slope);
        await store.SendScoreAsync(player, new SlopeScore(slope, time, trophy), ScoreTrust.Shown, text);
        bestTimes?.Stored(player, slope, before, time);
    }
}
