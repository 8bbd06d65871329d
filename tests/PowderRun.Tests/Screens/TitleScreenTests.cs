/*
 * Drives the title screen through a headless MenuHost: tests open it on a saved state, run
 * simulated time, press buttons, then read the components, the recorded sounds and GlobalVars.
 * OpenTitle prepares the host, while ButtonOf and Alpha read the scene. GlobalVars is static and
 * shared, so the class joins PlayerStateCollection, and a state has to be saved before the screen
 * opens. Times passed to Run add up within a test, so each check belongs to one moment of the
 * entry or exit.
 */
using PowderRun.Engine.Input;
using PowderRun.Content;
using PowderRun.Engine.Platform;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Tests.State;
using ZEMGS;

namespace PowderRun.Tests.Screens;

/// <summary>The title's entry and exit, its single Play press, the first-play offer and its every-frame duties.</summary>
[Collection(PlayerStateCollection.Name)]
public class TitleScreenTests
{
    /// <summary>
    /// Loads before setting the two fields, so the rest of the saved state keeps its loaded values.
    /// The caller owns the returned host and disposes it.
    /// </summary>
    private static MenuHost OpenTitle(bool firstTimeBonus = false, bool adReady = true, int lives = 3)
    {
        var game = new MenuHost();
        game.Ads!.Ready = adReady;
        // the title loads the saved game, so the state under test is saved first
        GlobalVars.Load();
        GlobalVars.FirstTimeBonus = firstTimeBonus;
        GlobalVars.Lives = lives;
        MenuHost.SaveState();
        game.Open(TitleScreenContent.Name);
        return game;
    }

    private static float Alpha(PowderRun.Engine.Element? e) => e!.GetComponent<OpacityGroup>()!.Alpha;

    /// <summary>
    /// The path is relative to the buttons' element: "Play" looks up "Title
    /// Screen/Screen/Buttons/Play". A wrong path fails the test on the null result.
    /// </summary>
    private static Button ButtonOf(MenuHost game, string path) =>
        game.Headless.Find("Title Screen/Screen/Buttons/" + path)!.GetComponent<Button>()!;

    [Fact]
    public void EntryFadesTheScreenThenZoomsLogoAndTitleAndShowsTheButtonsLast()
    {
        using var game = OpenTitle();
        var title = game.Get<TitleScreen>();

        game.Run(0.5f);
        Assert.Equal(0.5f, title.Screen!.Alpha, 0.05f);
        Assert.False(title.ZEMRedavaLogo!.ActiveSelf);
        Assert.False(title.Title!.ActiveSelf);
        Assert.False(title.Buttons!.ActiveSelf);

        // 1.5 s in all: the logo has appeared and is shrinking from a scale above 1.5 towards 1.
        game.Run(1.0f);
        Assert.True(title.ZEMRedavaLogo.ActiveSelf);
        Assert.True(title.ZEMRedavaLogo.LocalScale.X > 1.5f, "the logo is still zooming in");
        Assert.False(title.Title.ActiveSelf);

        // 2.6 s in all: the logo has settled at its own size, and the title has begun while the
        // buttons still wait.
        game.Run(1.1f);
        Assert.Equal(1f, title.ZEMRedavaLogo.LocalScale.X, 1e-4f);
        Assert.True(title.Title.ActiveSelf);
        Assert.False(title.Buttons.ActiveSelf);

        // 3.3 s in all: the buttons are active but only partly opaque, hence the wide range.
        game.Run(0.7f);
        Assert.True(title.Buttons.ActiveSelf);
        Assert.InRange(Alpha(title.Buttons), 0.1f, 0.9f);

        game.Run(0.4f);
        Assert.Equal(1f, Alpha(title.Buttons), 1e-4f);
        Assert.Equal(1f, title.Title.LocalScale.X, 1e-4f);
    }

    [Fact]
    public void ThePlayPressActsOnceAndTheExitLoadsSelectAfterFourAndAHalfSeconds()
    {
        using var game = OpenTitle();
        var title = game.Get<TitleScreen>();
        // 3.6 s plays the entry out, so the buttons are there to be clicked.
        game.Run(3.6f);
        var play = ButtonOf(game, "Play");
        // Cleared after the entry, so the counts below cover only sounds caused by the press.
        game.Audio.ClearPlayed();

        Assert.True(game.Headless.Click(play));

        Assert.False(title.CanClick);
        Assert.Single(game.Audio.Played, p => p.Clip == title.ButtonSound);
        Assert.Single(game.Audio.Played, p => p.Clip == title.MusicEndSound);

        // Still on the title at 4.2 s and gone by 4.8 s, which brackets the exit's four and a half
        // seconds.
        game.Run(4.2f);
        Assert.Equal(TitleScreenContent.Name, game.Host.Screens.CurrentName);
        Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == SelectScreen.Name, 0.6f));
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter; C# rejects a less
    /// accessible parameter type.
    /// </summary>
    public enum ExitPress { PlayAgain, Options, Key }

    [Theory]
    [InlineData(ExitPress.PlayAgain)]
    [InlineData(ExitPress.Options)]
    [InlineData(ExitPress.Key)]
    public void APressDuringTheExitGoesToTheSlopesAtOnce(ExitPress press)
    {
        using var game = OpenTitle();
        var title = game.Get<TitleScreen>();
        game.Run(3.6f);
        game.Audio.ClearPlayed();
        Assert.True(game.Headless.Click(ButtonOf(game, "Play")));
        // The exit has begun, but the buttons have not finished fading, so a second click can
        // still land.
        game.Run(0.3f);

        switch (press)
        {
            case ExitPress.PlayAgain: game.Headless.Click(ButtonOf(game, "Play")); break;
            case ExitPress.Options: game.Headless.Click(ButtonOf(game, "Options")); break;
            default: game.Headless.PressKey(Key.Enter); break;
        }
        // The screen must change within 0.5 s of the first press; left alone, the exit takes more
        // than 4.2 s.
        Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == SelectScreen.Name, 0.2f), "the exit was not cut short");
        // the press only cut the exit short: no options window, no second button sound
        Assert.Empty(game.Headless.FindComponents<OptionsWindow>());
        Assert.Single(game.Audio.Played, p => p.Clip == title.ButtonSound);
    }

    [Fact]
    public void TheTriesAndBonusBadgesLeaveWithTheButtonsWhenPlayIsPressed()
    {
        using var game = OpenTitle();
        var title = game.Get<TitleScreen>();
        game.Run(3.6f);
        Assert.True(title.Badges!.ActiveInHierarchy);
        Assert.Equal(1f, Alpha(title.Badges));

        Assert.True(game.Headless.Click(ButtonOf(game, "Play")));
        // Halfway through the fade: the badges must match the buttons' opacity, not merely be
        // fading too.
        game.Run(0.25f);
        Assert.InRange(Alpha(title.Badges), 0.3f, 0.7f);
        Assert.Equal(Alpha(title.Buttons), Alpha(title.Badges), 1e-4f);
        // 0.6 s after the press the badges are switched off, long before the screen itself
        // changes.
        game.Run(0.35f);
        Assert.False(title.Badges.ActiveSelf);
        Assert.Equal(TitleScreenContent.Name, game.Host.Screens.CurrentName);
    }

    /// <summary>
    /// Each case starts from three tries. A finished ad gives 3 + 2 = 5 and uses up the offer; a
    /// skipped or failed one leaves both as they were.
    /// </summary>
    [Theory]
    [InlineData(AdResult.Finished, 5, false)]
    [InlineData(AdResult.Skipped, 3, true)]
    [InlineData(AdResult.Failed, 3, true)]
    public void FirstPlayCollectGrantsTwoTriesOnlyForAWatchedAdAndMovesOnEitherWay(AdResult result, int lives, bool offerStays)
    {
        using var game = OpenTitle(firstTimeBonus: true);
        game.Run(3.6f);
        game.Headless.Click(ButtonOf(game, "Play"));
        game.Run(0.6f);
        var box = game.OnlyBox();
        Assert.Equal("First Play", box.Title!.Value);
        Assert.Equal("Watch a short ad and get two extra tries to start with!", box.Message!.Value);

        game.Answer(box, ok: true);
        game.Run(0.6f);
        Assert.True(game.Ads!.IsShowing);
        // The ad stays open until the test ends it, which lets each case choose its result.
        game.Ads.End(result);

        Assert.Equal(lives, GlobalVars.Lives);
        Assert.Equal(offerStays, GlobalVars.FirstTimeBonus);
        Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == SelectScreen.Name, 5f));
        // Reads the saved state back, so the offer's outcome is checked in storage as well as in
        // memory.
        GlobalVars.Load();
        Assert.Equal(offerStays, GlobalVars.FirstTimeBonus);
    }

    [Fact]
    public void FirstPlayMissOutGoesStraightToTheExitAndTheOfferStays()
    {
        using var game = OpenTitle(firstTimeBonus: true);
        game.Run(3.6f);
        game.Headless.Click(ButtonOf(game, "Play"));
        game.Run(0.6f);

        game.Answer(game.OnlyBox(), ok: false);

        Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == SelectScreen.Name, 5.5f));
        // Refusing the offer must not start an ad, even though one is ready.
        Assert.Equal(0, game.Ads!.Shows);
        Assert.True(GlobalVars.FirstTimeBonus);
    }

    [Fact]
    public void WithNoAdReadyTheFirstPlayOfferIsSkippedSilently()
    {
        using var game = OpenTitle(firstTimeBonus: true, adReady: false);
        game.Run(3.6f);
        game.Headless.Click(ButtonOf(game, "Play"));
        game.Run(0.3f);

        Assert.Empty(game.Boxes());
        Assert.True(game.RunUntil(() => game.Host.Screens.CurrentName == SelectScreen.Name, 5f));
        Assert.True(GlobalVars.FirstTimeBonus);
    }

    [Fact]
    public void ADailyBonusThatFallsDueOnTheTitleAddsTwoTriesAndSaysSo()
    {
        var settings = new MemorySettingsStore();
        using var game = new MenuHost(settings: settings);
        GlobalVars.Load();
        GlobalVars.Lives = 4;
        MenuHost.SaveState();
        game.Open(TitleScreenContent.Name);
        game.Run(1f);

        // The bonus depends on the host's clock rather than on frames run, so a jump of 21 hours
        // and two frames are enough.
        game.Clock.Advance(TimeSpan.FromHours(21));
        game.Headless.Step(MenuHost.Dt, 2);

        Assert.Equal(6, GlobalVars.Lives);
        Assert.False(GlobalVars.DailyBonusReady);
        var box = game.OnlyBox();
        Assert.Equal("Daily Bonus", box.Title!.Value);
        Assert.Equal("You have been awarded two extra tries. Come back every day for more.", box.Message!.Value);
        // The box only informs, so it has a single button, relabelled "Continue".
        Assert.False(box.CancelButton!.ActiveSelf);
        Assert.Equal("Continue", box.OKButton!.GetComponentInChildren<Text>()!.Value);
        GlobalVars.Load();
        Assert.Equal(6, GlobalVars.Lives);
    }

    [Fact]
    public void TheTitleMusicFollowsTheSettingWithinAFrame()
    {
        using var game = OpenTitle();
        var title = game.Get<TitleScreen>();
        game.Headless.Step(MenuHost.Dt);
        Assert.True(title.SoundPlayer!.IsPlaying);

        // Only the setting changes and nothing on the title is called, so the screen has to notice
        // it in its own frame.
        GlobalVars.Music = 0;
        game.Headless.Step(MenuHost.Dt);
        Assert.False(title.SoundPlayer.IsPlaying);

        GlobalVars.Music = 1;
        game.Headless.Step(MenuHost.Dt);
        Assert.True(title.SoundPlayer.IsPlaying);
    }

    [Fact]
    public void OptionsOpenedDuringTheButtonsFadeInStopThatFade()
    {
        using var game = OpenTitle();
        var title = game.Get<TitleScreen>();
        // Lands inside the buttons' fade; the range check below fails if the entry timing moves
        // away from it.
        game.Run(3.25f);
        float reached = Alpha(title.Buttons);
        Assert.InRange(reached, 0.05f, 0.95f);

        game.Headless.Click(ButtonOf(game, "Options"));
        game.Run(1f);

        Assert.Single(game.Headless.FindComponents<OptionsWindow>());
        // A fade still running would reach 1 during that second. The upper slack allows for a
        // little progress around the click: from 0.4, up to 0.5 passes.
        Assert.InRange(Alpha(title.Buttons), reached - 0.01f, reached + 0.1f);
    }

    [Theory]
    [InlineData("1234", "Ann", true, false, "Signed in as Ann")]
    [InlineData("1234", "Ann", false, false, "Signed in as Ann")]
    [InlineData("", "", false, true, "")]
    public void TheLoginStateShowsTheIdentityOrTheConnectButton(string id, string name, bool invitable, bool connectShown, string text)
    {
        using var game = OpenTitle();
        var title = game.Get<TitleScreen>();
        GlobalVars.FacebookID = id;
        GlobalVars.FacebookName = name;
        if (invitable)
            FacebookData.InvitableFriends.Add(new Dictionary<string, object> { ["id"] = "77" });

        // Raised last, because the next frame reads the identity and friends set above and then
        // clears the flag.
        GlobalVars.FacebookInitDone = true;
        game.Headless.Step(MenuHost.Dt);

        Assert.False(GlobalVars.FacebookInitDone);
        Assert.Equal(connectShown, title.FacebookConnectButton!.ActiveSelf);
        Assert.Equal(invitable, title.FacebookInviteButton!.ActiveSelf);
        Assert.Equal(text, title.FacebookIDText!.Value);
    }

    [Fact]
    public void TheFootShowsTheVersionAndACaptionEndingWithTheCurrentYear()
    {
        using var game = OpenTitle();
        var title = game.Get<TitleScreen>();

        Assert.Equal("Version " + game.Host.Services.AppVersion, title.VersionText!.Value);
        // Only the end of the caption is compared, so the text before the closing year is left
        // open.
        Assert.EndsWith("-2026 Zemora Games. All rights reserved.", title.CaptionText!.Value);
    }

    [Fact]
    public void MoreGamesOpensTheStoreSearch()
    {
        using var game = OpenTitle();
        game.Run(3.6f);

        game.Headless.Click(ButtonOf(game, "MoreGames"));

        // The host's opener records addresses instead of opening them; the cast gives access to
        // that record.
        var opener = (RecordingUrlOpener)game.Host.Services.UrlOpener;
        Assert.Equal(["market://search?q=pub:Zemora%20Games"], opener.Opened);
    }
}
