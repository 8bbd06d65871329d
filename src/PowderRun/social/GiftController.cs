using PowderRun.Engine;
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

    protected override void Awake() => Element.KeepAcrossScreens();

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
    public static void ReadGiftCount(GameHost host, Engine.Platform.HttpRequest request)
    {
        if (request.Error is { } error)
        {
            host.Services.Log.Warning(error);
            return;
        }
        DLog.Log("Gifts: " + request.Text);
        if (request.Text == "0")
            GlobalVars.GiftCount = 0;
        else if (GameServerAnswers.ReadGiftCount(request.Text) is { } count)
            GlobalVars.GiftCount = Math.Max(0, count);
        else
            host.Services.Log.Warning("Gifts: the answer is not a count");
    }
}
