using PowderRun.Engine;
using PowderRun.Engine.Platform;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Social;

/// <summary>
/// Lives across screens: from the first frame with a connected player who has friends, counts the waiting
/// gifts and asks the server to send the player's gifts, every 300 seconds of real time.
/// </summary>
public sealed partial class GiftController : Component
{
    /// <summary>Real seconds between two counts (and two background sends).</summary>
    public const float PollSeconds = 300f;

    private static readonly Wait s_poll = Wait.RealSeconds(PollSeconds);

    public bool Started;

    protected override void Awake()
    {
        Element.KeepAcrossScreens();
        KeepGiftingWait(Host.Services.Settings);
    }

    /// <summary>
    /// Reads back the saved time of the next sending, or saves the start-up one: the 20-hour wait runs across
    /// restarts instead of beginning again with every start, which would never end for short sessions.
    /// </summary>
    public static void KeepGiftingWait(ISettingsStore settings)
    {
        if (settings.GetString(SaveKeys.NextGiftingTimeStamp) is null)
        {
            FacebookData.Save(settings);
            return;
        }
        FacebookData.Load(settings);
        // a clock turned back must not stretch the wait beyond one cooldown
        var latest = GlobalVars.LocalNow() + GiftsSent.Allowance;
        if (FacebookData.NextGiftingTimeStamp > latest)
            FacebookData.NextGiftingTimeStamp = latest;
    }

    protected override void Update(in FrameTime time)
    {
        if (Started || !GlobalVars.UsingFacebook() || FacebookData.Friends.Count == 0)
            return;
        Started = true;
        StartRoutine(DoGiftCount());
        StartRoutine(SendGifts());
    }

    public IEnumerator<Wait?> DoGiftCount()
    {
        while (true)
        {
            var request = GameServerCall.Get(Host, GameServerRequests.GiftCount(FacebookData.GameServer, GlobalVars.FacebookID));
            yield return GameServerCall.Done(request);
            ReadGiftCount(Host, request);
            yield return s_poll;
        }
    }

    /// <summary>Takes a Gift count answer into <see cref="GlobalVars.GiftCount"/>; a failed or unreadable one leaves it.</summary>
    public static void ReadGiftCount(GameHost host, HttpRequest request)
    {
        if (request.Error is { } error)
        {
            host.Services.Log.Warning(error);
            return;
        }
        DLog.Detail("Gifts: " + LogText.Describe(request.Text));
        if (request.Text == "0")
            GlobalVars.GiftCount = 0;
        else if (GameServerAnswers.ReadGiftCount(request.Text) is { } count)
            GlobalVars.GiftCount = Math.Max(0, count);
        else
            host.Services.Log.Warning("Gifts: the answer is not a count");
    }
}
