/*
 * Runs the configured game on a HeadlessHost and checks its opening screen, then the placeholder
 * screen's title, art sizes, button and click sound. Start builds the host, chooses the first
 * screen and steps one frame, after which the tests look up elements by name or component. Played
 * sounds are read back from the headless audio.
 */
using System.Numerics;
using PowderRun.Content;
using ScreenTable = PowderRun.Content.Screens;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;

namespace PowderRun.Tests.Content;

public class PlaceholderScreenTests
{
    /// <summary>
    /// Null keeps the first screen that Configure chose; a name replaces it.
    /// </summary>
    private static HeadlessHost Start(string? screen = PlaceholderScreen.Name)
    {
        var headless = new HeadlessHost();
        PowderRunGame.Configure(headless.Host);
        // SetFirst must come after Configure, whose own choice it replaces, and before the step
        // that opens the screen.
        if (screen is not null)
            headless.Host.Screens.SetFirst(screen);
        headless.Step();
        return headless;
    }

    [Fact]
    public void TheGameOpensOnTheFirstScreenOfTheTable()
    {
        var headless = Start(screen: null);
        Assert.Equal(ScreenTable.First, headless.Host.Screens.CurrentName);
        Assert.All(ScreenTable.Names, name => Assert.True(headless.Host.Screens.IsRegistered(name), name));
    }

    [Fact]
    public void ShowsTheTitleOverTheArtAtTheArtsOwnSize()
    {
        var headless = Start();
        Assert.Equal("PowderRun", headless.Find("Title")!.GetComponent<Text>()!.Value);
        var emblem = headless.Find("Emblem")!.GetComponent<Image>()!;
        Assert.Equal("placeholder_emblem", emblem.Sprite!.Name);
        Assert.Equal(new Vector2(480, 360), emblem.Sprite.Size);
        Assert.Equal(new Vector2(320, 100), headless.Find("ClickButton")!.GetComponent<Image>()!.Sprite!.Size);
    }

    [Fact]
    public void TheButtonPlaysTheClickByMouseAndByKey()
    {
        var headless = Start();
        var button = headless.FindComponent<Button>()!;
        Assert.True(headless.Click(button));
        headless.PressKey(Key.Enter);
        headless.PressKey(Key.Space);
        // Three entries, one for the mouse and one for each key, show that no input sounds twice
        // or goes unheard.
        Assert.Equal(["click", "click", "click"], headless.Audio!.Played.Select(p => p.Clip.Name));
        Assert.All(headless.Audio.Played, p => Assert.False(p.Loop));
    }

    [Fact]
    public void TheClickIsShortAndStartsAndEndsInSilence()
    {
        var click = PlaceholderSounds.Click();
        Assert.InRange(click.Duration, 0.02f, 0.1f);
        Assert.All(click.Samples, s => Assert.InRange(s, -1f, 1f));
        // A clip that began or ended away from zero would add a jump of its own to the sound.
        Assert.Equal(0f, click.Samples[0]);
        Assert.True(MathF.Abs(click.Samples[^1]) < 0.01f);
        Assert.True(click.Samples.Max(MathF.Abs) > 0.2f, "the click is too quiet to hear");
    }
}
