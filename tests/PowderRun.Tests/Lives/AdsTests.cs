/*
 * Checks how the ad viewer passes results to its caller, and how the in-game video loads, counts
 * down and reports. Some tests use the menu host's default ad service and end the ad by hand with
 * a chosen result; the others plug in the video service and let game time run. Both kinds open the
 * first screen before using the viewer, because that is where it is looked up. The test collection
 * keeps these tests from running in parallel with others that share the player state.
 */
using PowderRun.Content;
using PowderRun.Engine;
using PowderRun.Engine.Platform;
using PowderRun.Engine.UI;
using PowderRun.Lives;
using PowderRun.Tests.Screens;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Lives;

/// <summary>The ad viewer over the service, and the in-game rewarded video that serves as the service.</summary>
[Collection(PlayerStateCollection.Name)]
public class AdsTests
{
    /// <summary>
    /// Builds a game around the video service with the first screen already open. The caller must
    /// dispose the returned game; the view can be swapped for one that cannot play.
    /// </summary>
    private static (MenuHost Game, RewardedVideoAds Video) WithVideo(bool enabled = true, Template? view = null)
    {
        var video = new RewardedVideoAds(view ?? RewardedVideoContent.Template, () => enabled);
        var game = new MenuHost(ads: video);
        game.Open(FirstScreen.Name);
        return (game, video);
    }

    /// <summary>
    /// Finds the viewer by its tag, so the first screen must be open; otherwise the lookup has
    /// nothing to return.
    /// </summary>
    private static AdViewer Viewer(MenuHost game) => game.Host.FindWithTag(FirstScreen.AdsTag)!.GetComponent<AdViewer>()!;

    [Fact]
    public void TheViewerInitialisesTheServiceOnceWithTheDeployedGameId()
    {
        using var game = new MenuHost();
        game.Open(FirstScreen.Name);

        Assert.True(game.Ads!.IsInitialized);
        Assert.Equal(DeploymentSettings.Current.AdGameId, game.Ads.GameId);
        Assert.Same(Viewer(game), AdViewer.Instance);
    }

    [Theory]
    [InlineData(AdResult.Finished, true, "")]
    [InlineData(AdResult.Skipped, false, "Video was skipped.\n")]
    [InlineData(AdResult.Failed, false, "Video failed to show.\n")]
    public void TheCallerHearsTrueOnlyForAnAdWatchedToTheEnd(AdResult result, bool succeeded, string lastLine)
    {
        using var game = new MenuHost();
        game.Open(FirstScreen.Name);
        var viewer = Viewer(game);
        var log = game.Host.CreateRoot("Debug").AddComponent<Text>();
        viewer.DebugWindow = log;
        var answers = new List<bool>();

        viewer.ViewAd(ok => answers.Add(ok));
        game.Ads!.End(result);

        Assert.Equal([succeeded], answers);
        Assert.StartsWith("Showing a rewarded video.\n", log.Value);
        // A finished ad adds no line of its own. Every string ends with an empty one, so that case
        // checks for the opening line instead of the empty text.
        Assert.EndsWith(lastLine == "" ? "Showing a rewarded video.\n" : lastLine, log.Value);
    }

    [Fact]
    public void ASecondViewAdBeforeTheFirstResultSendsTheResultToTheSecondCaller()
    {
        using var game = new MenuHost();
        game.Open(FirstScreen.Name);
        var viewer = Viewer(game);
        var first = new List<bool>();
        var second = new List<bool>();

        viewer.ViewAd(first.Add);
        // The viewer holds one callback, so the second call replaces the first and the first
        // caller hears nothing.
        viewer.ViewAd(second.Add);
        game.Ads!.End(AdResult.Finished);

        Assert.Empty(first);
        Assert.Equal([true], second);
    }

    [Fact]
    public void TheVideoIsReadyAfterAShortLoadAndPaysOutWhenWatchedToTheEnd()
    {
        var (game, video) = WithVideo();
        using var _ = game;
        var viewer = Viewer(game);
        Assert.True(video.IsInitialized);
        Assert.Equal(DeploymentSettings.Current.AdGameId, video.GameId);
        Assert.False(video.TestMode);
        Assert.False(viewer.GetAdAvailable());

        // The extra tenth of a second carries the run safely past the end of the load.
        game.Run(RewardedVideoAds.LoadSeconds + 0.1f);
        Assert.True(viewer.GetAdAvailable());

        var answers = new List<bool>();
        viewer.ViewAd(answers.Add);
        game.Headless.Step(MenuHost.Dt);
        var player = game.Get<RewardedVideoPlayer>();
        // The label rounds up: after one frame slightly less than 6 seconds remain, and it still
        // reads 6. Three seconds later it reads 3 for the same reason.
        Assert.Equal("Reward in 6", player.Countdown!.Value);
        // The ad on show is used up, so none is available while it plays.
        Assert.False(viewer.GetAdAvailable());

        game.Run(3f);
        Assert.Equal("Reward in 3", player.Countdown.Value);
        Assert.Empty(answers);
        // This passes the six second mark. The reward text shows first, and the answer arrives
        // only after a short pause, covered by the next run.
        game.Run(3.1f);
        Assert.Equal(RewardedVideoPlayer.RewardEarnedText, player.Countdown.Value);
        game.Run(0.6f);

        Assert.Equal([true], answers);
        Assert.Null(game.Headless.FindComponent<RewardedVideoPlayer>(includeInactive: true));
    }

    [Fact]
    public void SkippingTheVideoReportsSkippedAndTheNextOneLoadsAgain()
    {
        var (game, _) = WithVideo();
        using var __ = game;
        var viewer = Viewer(game);
        game.Run(RewardedVideoAds.LoadSeconds + 0.1f);
        var answers = new List<bool>();
        viewer.ViewAd(answers.Add);
        game.Run(2f);

        var skip = game.Get<RewardedVideoPlayer>().SkipButton!;
        Assert.True(game.Headless.Click(skip));

        // The answer is there as soon as the click returns, while the removal of the player is
        // checked one frame later.
        Assert.Equal([false], answers);
        game.Headless.Step(MenuHost.Dt);
        Assert.Null(game.Headless.FindComponent<RewardedVideoPlayer>(includeInactive: true));
        Assert.False(viewer.GetAdAvailable());
        // The skipped ad is spent, so the full load time has to pass again.
        game.Run(RewardedVideoAds.LoadSeconds + 0.1f);
        Assert.True(viewer.GetAdAvailable());
    }

    [Fact]
    public void WithAdsSwitchedOffNothingIsReadyAndShowingFails()
    {
        var (game, video) = WithVideo(enabled: false);
        using var _ = game;
        game.Run(RewardedVideoAds.LoadSeconds + 0.5f);
        var results = new List<AdResult>();

        Assert.False(Viewer(game).GetAdAvailable());
        // Calls the service directly, without the viewer, to see the raw result. Failure is
        // reported within the call and no player is left behind.
        video.Show(AdViewer.Placement, results.Add);

        Assert.Equal([AdResult.Failed], results);
        Assert.Null(game.Headless.FindComponent<RewardedVideoPlayer>(includeInactive: true));
    }

    [Fact]
    public void AClipThatCannotPlayReportsFailed()
    {
        // This view has no video player in it, so there is nothing to run the countdown or to
        // report a result later.
        var broken = new Template("Broken Video", parent => parent.AddChild("Empty"));
        var (game, video) = WithVideo(view: broken);
        using var _ = game;
        game.Run(RewardedVideoAds.LoadSeconds + 0.1f);
        var results = new List<AdResult>();

        video.Show(AdViewer.Placement, results.Add);

        Assert.Equal([AdResult.Failed], results);
        game.Headless.Step(MenuHost.Dt);
        Assert.Null(game.Headless.Find("Rewarded Video"));
    }

    [Fact]
    public void TheVideoStaysUpAcrossAScreenChangeAndStillReportsOnce()
    {
        var (game, _) = WithVideo();
        using var __ = game;
        game.Run(RewardedVideoAds.LoadSeconds + 0.1f);
        var answers = new List<bool>();
        Viewer(game).ViewAd(answers.Add);
        game.Run(1f);

        game.Host.Screens.Load(SelectScreen.Name);
        // One second before the screen change and six after cover the whole countdown and the
        // closing pause, so the video must have survived the change to report.
        game.Run(6f);

        Assert.Equal([true], answers);
    }
}
