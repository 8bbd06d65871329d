/*
 * Configures the game on a headless host, steps one frame and checks that the table's first screen
 * is open and that its names are all registered.
 */
using PowderRun.Content;
using ScreenTable = PowderRun.Content.Screens;
using PowderRun.Engine.Hosting;

namespace PowderRun.Tests.Content;

public class ScreenTableTests
{
    [Fact]
    public void TheGameOpensOnTheFirstScreenOfTheTable()
    {
        var headless = new HeadlessHost();
        PowderRunGame.Configure(headless.Host);
        headless.Step();
        Assert.Equal(ScreenTable.First, headless.Host.Screens.CurrentName);
        Assert.All(ScreenTable.Names, name => Assert.True(headless.Host.Screens.IsRegistered(name), name));
    }
}
