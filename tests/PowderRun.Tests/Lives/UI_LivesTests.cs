/*
 * Checks that the lives display shows the current count, and shows the countdown only below the
 * maximum, by setting GlobalVars and stepping frames.
 */
using PowderRun.Engine.UI;
using PowderRun.Lives;
using PowderRun.State;
using PowderRun.Tests.Screens;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Lives;

[Collection(PlayerStateCollection.Name)]
public class UI_LivesTests
{
    [Fact]
    public void ShowsTheCountAndTheCountdownOnlyWhileBelowTheMaximum()
    {
        using var game = new MenuHost();
        game.Open(PowderRun.Content.SelectScreen.Name);
        var lives = game.Get<UI_Lives>();

        GlobalVars.Lives = 4;
        game.Headless.Step(MenuHost.Dt);
        Assert.Equal("x 4", lives.LivesText!.Value);
        Assert.Equal("", lives.NextText!.Value);

        GlobalVars.Lives = 1;
        game.Clock.Advance(TimeSpan.FromSeconds(1));
        // Two frames let the new countdown text reach the label whichever component updates first.
        game.Headless.Step(MenuHost.Dt, 2);
        Assert.Equal("x 1", lives.LivesText.Value);
        Assert.StartsWith("Next In: 19:", lives.NextText.Value);
        Assert.True(lives.NextText.Element.ActiveInHierarchy);
    }
}
