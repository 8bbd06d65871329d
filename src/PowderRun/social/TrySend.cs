using PowderRun.Engine;
using PowderRun.Engine.Platform;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Social;

/// <summary>
/// Sends one friend a try the player chose to send, and keeps the allowance up to date with the answer:
/// a made gift or a used allowance marks the friend sent; a send that did not reach the server waits for
/// the background sender; a refusal is dropped.
/// </summary>
public static class TrySend
{
    public static IEnumerator<Wait?> Run(GameHost host, string friendId, Action<GiftSendOutcome> done)
    {
        var request = GameServerCall.Get(host, GameServerRequests.SendTry(FacebookData.GameServer, GlobalVars.FacebookID, friendId));
        yield return GameServerCall.Done(request);
        Log(host, request);
        var outcome = ReadOutcome(request);
        if (outcome is GiftSendOutcome.Sent or GiftSendOutcome.AlreadySent)
            GiftsSent.MarkSent(friendId);
        else if (IsRefusal(request))
            GiftsSent.Pending.Remove(friendId);
        else
            GiftsSent.Pending.Add(friendId);
        done(outcome);
    }

    /// <summary>The server answers the number of gifts it made: 1, or 0 when the allowance was used already.</summary>
    public static GiftSendOutcome ReadOutcome(HttpRequest request) =>
        request.Error is not null ? GiftSendOutcome.Failed
        : GameServerAnswers.ReadNumber(request.Text) switch
        {
            1 => GiftSendOutcome.Sent,
            0 => GiftSendOutcome.AlreadySent,
            _ => GiftSendOutcome.Failed,
        };

    // a request the server refused outright (not a friend, a bad value) is not worth sending again
    private static bool IsRefusal(HttpRequest request) =>
        request.Error is { } error && error.StartsWith("HTTP 4", StringComparison.Ordinal);

    public static void Log(GameHost host, HttpRequest request)
    {
        if (request.Error is { } error)
            host.Services.Log.Warning(error);
        else
            DLog.Log("Try sent: " + LogText.Describe(request.Text));
    }
}
