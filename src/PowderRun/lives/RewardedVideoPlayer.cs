using System.Globalization;
using PowderRun.Engine;
using PowderRun.Engine.Platform;
using PowderRun.Engine.UI;

namespace PowderRun.Lives;

/// <summary>
/// Runs one rewarded video: plays its clip, counts the seconds down, and ends finished when the clip has
/// run its length or skipped when the skip button is pressed. It reports exactly once.
/// </summary>
public sealed class RewardedVideoPlayer : Component
{
    public const string CountdownFormat = "Reward in {0}";
    public const string RewardEarnedText = "Reward earned!";

    /// <summary>Seconds the clip runs before the reward is earned.</summary>
    public float Duration = 6f;

    /// <summary>Seconds the "reward earned" card stays before the video closes.</summary>
    public float ThanksSeconds = 0.6f;

    public ClipPlayer? Clip;
    public string ClipName = "";
    public Text? Countdown;
    public Button? SkipButton;

    /// <summary>Told the outcome once; set by the service that shows the video.</summary>
    public Action<AdResult>? Ended;

    private float _elapsed;
    private bool _reported;

    public float Elapsed => _elapsed;

    protected override void Start()
    {
        if (SkipButton is not null)
            SkipButton.Click += CLICK_Skip;
        if (Clip is not null && !Clip.Play(ClipName))
            Report(AdResult.Failed);
        ShowCountdown();
    }

    protected override void Update(in FrameTime time)
    {
        if (_reported)
            return;
        // the video runs in real time: a paused or slowed game does not stretch it
        _elapsed += time.RealDelta;
        ShowCountdown();
        if (_elapsed >= Duration + ThanksSeconds)
            Report(AdResult.Finished);
    }

    public void CLICK_Skip()
    {
        if (_elapsed < Duration)
            Report(AdResult.Skipped);
    }

    private void ShowCountdown()
    {
        if (Countdown is null)
            return;
        if (_elapsed >= Duration)
        {
            Countdown.Value = RewardEarnedText;
            SkipButton?.Element.SetActive(false);
            return;
        }
        int left = (int)MathF.Ceiling(Duration - _elapsed);
        Countdown.Value = string.Format(CultureInfo.InvariantCulture, CountdownFormat, left);
    }

    private void Report(AdResult result)
    {
        if (_reported)
            return;
        _reported = true;
        var ended = Ended;
        Ended = null;
        ended?.Invoke(result);
    }
}
