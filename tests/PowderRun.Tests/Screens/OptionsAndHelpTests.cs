/*
 * Covers the options window, the help window and the wind behind the menus, each on a headless
 * host. The options window ignores input for about its first second while SettingUp is true, so
 * tests act either right after OpenOptions, to show that nothing happens, or after running 1.1
 * seconds. Switches change GlobalVars at once, while the settings store changes only on Save. The
 * help and wind tests build their own host.
 */
using PowderRun.Content;
using PowderRun.Engine;
using PowderRun.Engine.Platform;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.State;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Screens;

/// <summary>The options window's inert fades and live switches, the help pages and the background sound's volume.</summary>
[Collection(PlayerStateCollection.Name)]
public class OptionsAndHelpTests
{
    /// <summary>
    /// Creates the window straight from its template on the title screen, without going through the
    /// title's own button. The caller owns the returned game and must dispose it, which also resets
    /// the player state.
    /// </summary>
    private static (MenuHost Game, OptionsWindow Options, MemorySettingsStore Settings) OpenOptions()
    {
        var settings = new MemorySettingsStore();
        var game = new MenuHost(settings: settings);
        game.Open(TitleScreenContent.Name);
        OptionsWindowContent.Template.Create(game.Host.Screens.CurrentRoot!);
        game.Headless.Step(MenuHost.Dt);
        return (game, game.Get<OptionsWindow>(), settings);
    }

    private static Button Save(OptionsWindow options) => options.Element.Find("Panel/Save")!.GetComponent<Button>()!;

    [Fact]
    public void SaveDuringTheFirstSecondDoesNothingAndAfterItSavesAndFadesOutOverASecond()
    {
        var (game, options, settings) = OpenOptions();
        using var _ = game;
        // Opening the screens may already have saved, so later counts are compared with this one.
        int saves = settings.SaveCount;

        // With the single frame stepped in OpenOptions this comes to about 0.92 seconds, still
        // inside the fade. The button takes the click, but the window ignores it.
        game.Run(0.9f);
        Assert.True(game.Headless.Click(Save(options)));
        Assert.Equal(saves, settings.SaveCount);
        Assert.True(options.SettingUp);

        // Now about 1.12 seconds in, so the fade is over and the same click saves.
        game.Run(0.2f);
        Assert.False(options.SettingUp);
        Assert.True(game.Headless.Click(Save(options)));
        Assert.Equal(saves + 1, settings.SaveCount);
        // The flag goes up again for the fade out, which makes the window inert until it is
        // removed.
        Assert.True(options.SettingUp);

        // The window must still exist 0.9 seconds after the save and be gone at 1.1.
        game.Run(0.9f);
        Assert.False(options.Element.IsRemoved);
        game.Run(0.2f);
        Assert.True(options.Element.IsRemoved);
    }

    [Fact]
    public void TurningMusicOffActsAtOnceButTheSavedGameKeepsTheOldValueUntilSaved()
    {
        var (game, options, settings) = OpenOptions();
        using var _ = game;
        game.Run(1.1f);

        // Taps at the switch's own position, so the pointer's hit test is exercised and not just
        // the property.
        var at = options.Music!.Element.WorldPosition;
        game.Headless.Tap(new System.Numerics.Vector2(at.X, at.Y));
        Assert.False(options.Music.IsOn);

        Assert.Equal(0, GlobalVars.Music);
        Assert.Equal(0f, GlobalVars.MusicVolume);
        // Loading replaces the live value with the stored one; getting 1 back proves that the
        // switch alone wrote nothing.
        GlobalVars.Load();
        Assert.Equal(1, GlobalVars.Music);
    }

    [Fact]
    public void MAndSFlipTheSwitchesFromTheKeyboardOnceTheWindowIsUp()
    {
        var (game, options, _) = OpenOptions();
        using var __ = game;

        // Pressed during the fade, so it must be ignored.
        game.Headless.PressKey(PowderRun.Engine.Input.Key.M);
        Assert.True(options.Music!.IsOn);
        Assert.Equal(1, GlobalVars.Music);

        game.Run(1.1f);
        game.Headless.PressKey(PowderRun.Engine.Input.Key.M);
        Assert.False(options.Music.IsOn);
        Assert.Equal(0, GlobalVars.Music);
        game.Headless.PressKey(PowderRun.Engine.Input.Key.S);
        Assert.False(options.SoundEffects!.IsOn);
        Assert.Equal(0, GlobalVars.Sound);
        game.Headless.PressKey(PowderRun.Engine.Input.Key.M);
        Assert.True(options.Music.IsOn);
        Assert.Equal(1, GlobalVars.Music);
        // Turning music back on has to restore the volume too, not only the flag.
        Assert.Equal(1f, GlobalVars.MusicVolume);
    }

    /// <summary>
    /// A click volume of -1 means that no click is expected.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1f)]
    [InlineData(1, false, -1f)]
    public void TheSoundSwitchClicksOnlyWhenItTurnsSoundsOn(int soundBefore, bool turnsOn, float clickVolume)
    {
        var (game, options, _) = OpenOptions();
        using var __ = game;
        GlobalVars.Sound = soundBefore;
        GlobalVars.SoundVolume = soundBefore;
        // Brings the switch in line with the chosen start without running its handler, so the
        // assignment under test is the only change that can play a click.
        options.SoundEffects!.SetIsOnWithoutNotify(soundBefore == 1);
        game.Run(1.1f);
        game.Audio.ClearPlayed();

        // When turning on, the volume was 0 until now; a click at 1 shows that the volume is
        // raised before the click plays.
        options.SoundEffects.IsOn = turnsOn;

        Assert.Equal(turnsOn ? 1 : 0, GlobalVars.Sound);
        var clicks = game.Audio.Played.Where(p => p.Clip == options.ButtonSound).ToList();
        if (clickVolume < 0)
            Assert.Empty(clicks);
        else
            Assert.Equal(clickVolume, Assert.Single(clicks).Volume);
    }

    [Fact]
    public void SwitchesFlippedWhileTheWindowFadesInChangeNothing()
    {
        var (game, options, _) = OpenOptions();
        using var __ = game;

        // Only the stored flags are checked: the handlers must ignore changes made during the
        // fade.
        options.Music!.IsOn = false;
        options.SoundEffects!.IsOn = false;

        Assert.Equal(1, GlobalVars.Music);
        Assert.Equal(1, GlobalVars.Sound);
    }

    [Fact]
    public void MoreGamesOpensTheStoreOnlyOnceTheWindowIsOpen()
    {
        var (game, options, _) = OpenOptions();
        using var __ = game;
        var opener = (RecordingUrlOpener)game.Host.Services.UrlOpener;

        // The handler is called directly, so the window itself has to refuse while it fades in.
        options.CLICK_MoreGames();
        Assert.Empty(opener.Opened);
        game.Run(1.1f);
        options.CLICK_MoreGames();
        Assert.Equal(["market://search?q=pub:Zemora%20Games"], opener.Opened);
    }

    [Fact]
    public void TheHelpWindowOpensOnItsFirstPageAndReopensOnThePageItWasClosedOn()
    {
        using var game = new MenuHost();
        game.Open(TitleScreenContent.Name);
        game.Run(3.6f);
        var title = game.Get<TitleScreen>();

        title.BUTTON_CLICK_Help();
        game.Headless.Step(MenuHost.Dt);
        var help = game.Get<HelpWindow>();
        Assert.True(help.Page1!.ActiveSelf);
        Assert.False(help.Page2!.ActiveSelf);

        help.CLICK_Page2();
        Assert.False(help.Page1.ActiveSelf);
        Assert.True(help.Page2.ActiveSelf);
        help.CLICK_Close();
        // Closing only hides the window, which is why it still remembers its page when the title
        // opens it again.
        Assert.False(help.Element.ActiveSelf);

        title.BUTTON_CLICK_Help();
        game.Headless.Step(MenuHost.Dt);
        Assert.True(help.Page2.ActiveSelf);
        help.CLICK_Page1();
        Assert.True(help.Page1.ActiveSelf);
    }

    [Fact]
    public void TheBackgroundSoundPlaysAtHalfTheEffectsVolumeAndStopsWithThem()
    {
        using var game = new MenuHost();
        game.Open(SelectScreen.Name);
        game.Headless.Step(MenuHost.Dt);
        var wind = game.Get<BackgroundSound>().SoundPlayer!;
        Assert.True(wind.IsPlaying);
        // The effects volume is 1 after a reset, so half of it is 0.5.
        Assert.Equal(0.5f, game.Audio.Played.Last(p => p.Clip == wind.Clip).Volume);

        // Nothing notifies the player of the new volume; it is picked up in the next frame, hence
        // the step after each change.
        GlobalVars.SoundVolume = 0f;
        game.Headless.Step(MenuHost.Dt);
        Assert.False(wind.IsPlaying);
        Assert.Equal(0f, wind.Volume);

        GlobalVars.SoundVolume = 1f;
        game.Headless.Step(MenuHost.Dt);
        // Silence must not end the wind for good: it starts again once the volume is back.
        Assert.True(wind.IsPlaying);
        Assert.Equal(0.5f, wind.Volume);
    }
}
