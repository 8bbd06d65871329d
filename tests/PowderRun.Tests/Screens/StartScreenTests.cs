/*
 * Starts the game directly on a given screen and checks that the elements meant to outlive screen
 * changes exist exactly once and do their work. PowderRunGame.StartAt chooses the screen, the
 * first step brings it up, and later loads go through the host's screen manager. A missing set
 * would stop the timers; a second one would run them twice.
 */
using PowderRun.Content;
using PowderRun.Lives;
using PowderRun.State;
using PowderRun.Tests.State;
using ZEMGS;

namespace PowderRun.Tests.Screens;

/// <summary>A game started straight on a later screen still runs the timers, the daily bonus and the ad viewer, once.</summary>
[Collection(PlayerStateCollection.Name)]
public class StartScreenTests
{
    /// <summary>
    /// Inactive elements are counted as well, so a duplicate that was merely switched off still
    /// fails the check.
    /// </summary>
    private static void AssertOneSetOfPersistentElements(MenuHost game)
    {
        Assert.Single(game.Headless.FindComponents<ZEMGameSystem>(includeInactive: true));
        Assert.Single(game.Headless.FindComponents<NextLife>(includeInactive: true));
        Assert.Single(game.Headless.FindComponents<DailyBonusController>(includeInactive: true));
        Assert.Single(game.Headless.FindComponents<AdViewer>(includeInactive: true));
        Assert.Single(game.Host.FindAllWithTag(FirstScreen.AdsTag));
    }

    [Theory]
    [InlineData(TitleScreenContent.Name)]
    [InlineData(SelectScreen.Name)]
    [InlineData(FirstScreen.Name)]
    public void AGameStartedOnAScreenHasOneSetOfPersistentElementsThroughLaterScreens(string screen)
    {
        using var game = new MenuHost();
        PowderRunGame.StartAt(game.Host, screen);
        game.Headless.Step(MenuHost.Dt);
        Assert.Equal(screen, game.Host.Screens.CurrentName);
        AssertOneSetOfPersistentElements(game);

        // The round returns to the starting screen and ends on FirstScreen, because loading such a
        // screen again is where a second set could appear.
        foreach (string next in new[] { SelectScreen.Name, TitleScreenContent.Name, screen, FirstScreen.Name })
        {
            game.Host.Screens.Load(next);
            game.Headless.Step(MenuHost.Dt);
            Assert.Equal(next, game.Host.Screens.CurrentName);
            AssertOneSetOfPersistentElements(game);
        }
    }

    [Fact]
    public void TriesComeBackAndTheCountdownRunsOnAGameStartedOnTheSlopeList()
    {
        using var game = new MenuHost();
        GlobalVars.Lives = 1;
        GlobalVars.NextTryTimeStamp = GlobalVars.LocalNow() + TimeSpan.FromSeconds(30);
        MenuHost.SaveState();
        GlobalVars.Load();
        PowderRunGame.StartAt(game.Host, SelectScreen.Name);
        game.Headless.Step(MenuHost.Dt);

        Assert.StartsWith("Next In: 0:", GlobalVars.NextLifeText);
        // The next try is due in 30 s, so 31 s passes it once and the tries go from 1 to 2.
        game.Clock.Advance(TimeSpan.FromSeconds(31));
        game.Headless.Step(MenuHost.Dt);
        Assert.Equal(2, GlobalVars.Lives);
    }
}
