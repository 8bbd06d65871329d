using PowderRun.Engine.Platform;

namespace PowderRun.Tests.Screens;

/// <summary>An ad service whose readiness the test sets and whose shows the test ends.</summary>
internal sealed class FakeAds : IRewardedAds
{
    private Action<AdResult>? _pending;

    public bool Ready { get; set; } = true;

    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = "";

    public int Shows { get; private set; }

    public bool IsShowing => _pending is not null;

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        GameId = gameId;
    }

    public bool IsReady(string placement) => IsInitialized && Ready;

    public void Show(string placement, Action<AdResult> done)
    {
        Shows++;
        _pending = done;
    }

    /// <summary>Ends the show under way with a result.</summary>
    public void End(AdResult result)
    {
        var done = _pending ?? throw new InvalidOperationException("no ad is being shown");
        _pending = null;
        done(result);
    }
}
