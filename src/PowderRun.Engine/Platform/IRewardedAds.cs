namespace PowderRun.Engine.Platform;

/// <summary>The rewarded-video advertising service.</summary>
public interface IRewardedAds
{
    void Initialize(string gameId, bool testMode);

    bool IsInitialized { get; }

    bool IsReady(string placement);

    /// <summary>Shows the placement; <paramref name="done"/> is called once on the main thread with the outcome.</summary>
    void Show(string placement, Action<AdResult> done);
}
