using PowderRun.Engine;
using PowderRun.Engine.Platform;

namespace PowderRun.Lives;

/// <summary>
/// The rewarded-video service played inside the game: after a short load it has a clip ready, shows it
/// full screen over everything (built from <paramref name="clipView"/>, which must carry a
/// <see cref="RewardedVideoPlayer"/>) and reports finished or skipped. It reports failed when ads are
/// switched off, nothing is ready, or the clip cannot be built.
/// </summary>
public sealed class RewardedVideoAds(Template clipView, Func<bool>? adsEnabled = null) : IRewardedAds
{
    /// <summary>Seconds from initialisation (and from the end of each show) until a clip is ready.</summary>
    public const float LoadSeconds = 1f;

    private readonly Template _clipView = clipView ?? throw new ArgumentNullException(nameof(clipView));
    private readonly Func<bool> _adsEnabled = adsEnabled ?? (() => DeploymentSettings.Current.AdsEnabled);
    private GameHost? _host;
    private double _readyAt = double.MaxValue;
    private Element? _showing;

    public bool IsInitialized { get; private set; }

    /// <summary>The identifier given at initialisation.</summary>
    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId ?? "";
        TestMode = testMode;
        IsInitialized = true;
        _host = GameHost.Current;
        _readyAt = Now() + LoadSeconds;
    }

    public bool IsReady(string placement) =>
        IsInitialized && _adsEnabled() && _showing is null && _host == GameHost.Current && Now() >= _readyAt;

    public void Show(string placement, Action<AdResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!IsReady(placement))
        {
            done(AdResult.Failed);
            return;
        }

        RewardedVideoPlayer? player = null;
        Element? root = null;
        try
        {
            var host = GameHost.Current;
            root = host.CreateRoot("Rewarded Video");
            root.KeepAcrossScreens();
            _clipView.Create(root);
            player = root.GetComponentInChildren<RewardedVideoPlayer>(includeInactive: true);
        }
        catch (Exception e)
        {
            GameHost.Current.Services.Log.Error("ads: the rewarded video could not be built. " + e.Message);
            player = null;
        }

        if (player is null || root is null)
        {
            root?.Remove();
            done(AdResult.Failed);
            return;
        }

        _showing = root;
        player.Ended = result =>
        {
            root.Remove();
            _showing = null;
            _readyAt = Now() + LoadSeconds;
            done(result);
        };
    }

    private double Now() => (_host ?? GameHost.Current).Time.RealTime;
}
