namespace PowderRun.Engine.Platform;

/// <summary>An ad service that never has an ad ready; showing reports Failed at once.</summary>
public sealed class NoAds : IRewardedAds
{
    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode) => IsInitialized = true;

    public bool IsReady(string placement) => false;

    public void Show(string placement, Action<AdResult> done) => done?.Invoke(AdResult.Failed);
}
