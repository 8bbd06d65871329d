using PowderRun.Engine;
using PowderRun.Engine.Platform;
using PowderRun.Engine.UI;

namespace PowderRun.Lives;

/// <summary>
/// The game's door to the rewarded-video service: initialises it once, says whether an ad is ready,
/// shows one and tells the caller whether it was watched to the end. Lives on the element tagged "Ads".
/// </summary>
public sealed class AdViewer : Component
{
    public const string Placement = "rewardedVideo";

    /// <summary>The instance enabled last.</summary>
    public static AdViewer? Instance;

    public Text? DebugWindow;
    public OnAdComplete? AdCompleteCallback;
    public int NoAdPercent;
    public int AdColonyPercent;
    public int AdMobPercent;

    private IRewardedAds Service => Host.Services.Ads;

    /// <summary>True from <see cref="ViewAd"/> until the service reports the result.</summary>
    public bool IsShowing { get; private set; }

    protected override void OnEnable()
    {
        Element.KeepAcrossScreens();
        Instance = this;
        ShowDebug("Starting ad System");
        InitAds();
        ShowDebug("Ad System Started");
    }

    public void InitAds()
    {
        if (!Service.IsInitialized)
            Service.Initialize(DeploymentSettings.Current.AdGameId, testMode: false);
    }

    public void ShowDebug(string d)
    {
        if (DebugWindow is not null)
            DebugWindow.Value = DebugWindow.Value + d + "\n";
    }

    public bool GetAdAvailable() => Service.IsReady(Placement);

    public void ViewAd(OnAdComplete adCompleteCallback)
    {
        AdCompleteCallback = adCompleteCallback;
        ShowDebug("Showing a rewarded video.");
        IsShowing = true;
        Service.Show(Placement, HandleShowResult);
    }

    private void HandleShowResult(AdResult result)
    {
        IsShowing = false;
        switch (result)
        {
            case AdResult.Finished:
                AdCompleteCallback?.Invoke(true);
                break;
            case AdResult.Skipped:
                ShowDebug("Video was skipped.");
                AdCompleteCallback?.Invoke(false);
                break;
            default:
                ShowDebug("Video failed to show.");
                AdCompleteCallback?.Invoke(false);
                break;
        }
    }
}
