/*
 * Tests the slope list on a headless host: row pictures and captions, the scroll position, gifts,
 * the daily bonus, the ad offered to a player without tries, keyboard control and the load of the
 * race. OpenSelect prepares the static GlobalVars and the fake ad service before it loads the
 * list, because several offers are decided on arrival. Tests then press rows, keys or message
 * boxes, run the clock forward and read the list, GlobalVars and the recorded sounds. Since that
 * state is static, the class shares an xUnit collection that keeps its classes from running in
 * parallel.
 */
using System.Numerics;
using PowderRun.Content;
using PowderRun.Engine.Input;
using PowderRun.Engine.Platform;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.State;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Screens;

/// <summary>The slope list: rows and their pictures, where it opens, the bonus and out-of-tries offers, keys and the race's load.</summary>
[Collection(PlayerStateCollection.Name)]
public class SelectScreenTests
{
    /// <summary>
    /// The order matters. The first step lets the splash load the saved game, the arguments then
    /// replace what it loaded, and the before callback runs last so that it can override them or
    /// add flags such as a due bonus. All of this must be in place before the list loads. The
    /// caller disposes the host.
    /// </summary>
    private static MenuHost OpenSelect(int currentLevel = 1, int lives = 3, bool adReady = true, Action? before = null)
    {
        var game = new MenuHost();
        game.Ads!.Ready = adReady;
        game.Headless.Step(MenuHost.Dt);
        GlobalVars.CurrentLevel = currentLevel;
        GlobalVars.Lives = lives;
        before?.Invoke();
        // the try timer sees the count before the list does, as it would after a race
        game.Headless.Step(MenuHost.Dt);
        game.Host.Screens.Load(SelectScreen.Name);
        game.Headless.Step(MenuHost.Dt);
        return game;
    }

    /// <summary>
    /// With no gifts waiting the button still answers, and the login state picks the text: a player
    /// not logged in is told that gifts need friends, a logged-in one that none have come yet.
    /// </summary>
    [Theory]
    [InlineData(false, UI_CourseSelect.GiftsNeedFriendsText)]
    [InlineData(true, UI_CourseSelect.GiftsNotYetText)]
    public void TheGiftButtonExplainsWhereGiftsComeFromWhileNoneWait(bool loggedIn, string message)
    {
        using var game = OpenSelect();
        PowderRun.Social.FacebookData.LoggedIn = loggedIn;
        var gifts = game.Headless.Find("Select/Top/Gifts")!.GetComponent<Button>()!;

        Assert.True(game.Headless.Click(gifts));
        game.Run(0.6f);

        var box = game.OnlyBox();
        Assert.Equal("Gifts", box.Title!.Value);
        Assert.Equal(message, box.Message!.Value);
        game.Answer(box, ok: true);
        game.Run(1f);
        Assert.Empty(game.Boxes());
    }

    /// <summary>
    /// Here a set FacebookID marks the player as connected. The gift count is read again while the
    /// list is shown, so a change takes effect within 0.1 s without reopening the screen.
    /// </summary>
    [Fact]
    public void AConnectedPlayersGiftButtonFadesWhileNoGiftsWaitAndComesBackWhenOneArrives()
    {
        using var game = OpenSelect(before: () => GlobalVars.FacebookID = "1001");
        try
        {
            GlobalVars.GiftCount = 0;
            game.Run(0.1f);
            var gifts = game.Headless.Find("Select/Top/Gifts")!;
            var icon = gifts.Find("Icon")!.GetComponent<Image>()!;

            Assert.False(gifts.GetComponent<Button>()!.Interactable);
            Assert.True(icon.Color.A < 0.5f, $"icon alpha {icon.Color.A} while nothing can be pressed");

            GlobalVars.GiftCount = 2;
            game.Run(0.1f);
            Assert.True(gifts.GetComponent<Button>()!.Interactable);
            Assert.Equal(1f, icon.Color.A);
        }
        finally
        {
            // Static fields outlive the host, so they are put back even when an assertion fails;
            // otherwise the next test would start with a connected player.
            GlobalVars.FacebookID = "";
            GlobalVars.GiftCount = 0;
        }
    }

    /// <summary>
    /// The second value is the number of the current row, with 0 for none, and not a count. At
    /// level 3, rows 1 and 2 are completed, row 3 is current and the rest are locked. Level 251
    /// lies past the last of the 250 slopes, so all rows are completed and none is current.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(3, 3, 2)]
    [InlineData(251, 0, 250)]
    public void RowsShowLockedCurrentAndCompletedPictures(int currentLevel, int currentRows, int doneRows)
    {
        using var game = OpenSelect(currentLevel);
        var rows = game.Get<UI_CourseSelect>().Rows;

        Assert.Equal(Enumerable.Range(1, 250), rows.Select(r => r.Level));
        Assert.Equal(currentRows == 0 ? 0 : 1, rows.Count(r => r.IconIndex == UI_CourseSelectOption.IconCurrent));
        // Levels count from 1 and the row list from 0, hence the minus one.
        if (currentRows > 0)
            Assert.Equal(UI_CourseSelectOption.IconCurrent, rows[currentRows - 1].IconIndex);
        Assert.Equal(doneRows, rows.Count(r => r.IconIndex == UI_CourseSelectOption.IconCompleted));
        Assert.All(rows.Where(r => r.Level > currentLevel), r => Assert.Equal(UI_CourseSelectOption.IconLocked, r.IconIndex));
        // IconIndex alone could be right while the screen shows something else, so the drawn
        // sprite is compared too.
        Assert.All(rows, r => Assert.Same(r.Icons[r.IconIndex], r.Icon!.Sprite));
    }

    /// <summary>
    /// Trophies is indexed by slope number, so entry 2 belongs to the second row. A value of 2
    /// gives silver and 3 gives gold, while 1 looks the same as no trophy: the plain completed
    /// picture.
    /// </summary>
    [Fact]
    public void SilverAndGoldTrophiesReplaceTheCompletedPicture()
    {
        using var game = OpenSelect(10, before: () =>
        {
            GlobalVars.Trophies[2] = 1;
            GlobalVars.Trophies[3] = 2;
            GlobalVars.Trophies[4] = 3;
        });
        var rows = game.Get<UI_CourseSelect>().Rows;

        Assert.Equal(
            [UI_CourseSelectOption.IconCompleted, UI_CourseSelectOption.IconCompleted, UI_CourseSelectOption.IconSilver, UI_CourseSelectOption.IconGold],
            rows.Take(4).Select(r => r.IconIndex));
    }

    /// <summary>
    /// The first, fifteenth and last rows sample the gate counts, which grow from 10 through 15 to
    /// 35. Friends' lists start hidden on all rows.
    /// </summary>
    [Fact]
    public void RowsCarryTheSlopeCaptionAndItsGateCount()
    {
        using var game = OpenSelect();
        var rows = game.Get<UI_CourseSelect>().Rows;

        Assert.Equal("Slope #1", rows[0].CourseText!.Value);
        Assert.Equal("Slope #250", rows[249].CourseText!.Value);
        Assert.Equal("10", rows[0].FlagsText!.Value);
        Assert.Equal("15", rows[14].FlagsText!.Value);
        Assert.Equal("35", rows[249].FlagsText!.Value);
        Assert.All(rows, r => Assert.False(r.FriendsList!.ActiveSelf));
    }

    /// <summary>
    /// A value of 1 is the top of the list and 0 the bottom. The cases fit 1 - (level - 4) / 250,
    /// capped at 1: level 54 gives 1 - 50/250 = 0.8, level 251 gives 1 - 247/250 = 0.012, and
    /// levels up to 4 stay at the top.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(4, 1f)]
    [InlineData(54, 0.8f)]
    [InlineData(251, 1f - 247f / 250f)]
    public void TheListOpensScrolledToThePlayersSlope(int currentLevel, float value)
    {
        using var game = OpenSelect(currentLevel);
        var select = game.Get<UI_CourseSelect>();

        Assert.Equal(value, UI_CourseSelect.ScrollValueFor(currentLevel), 1e-6f);
        // The slider and the view must agree with the computed value, within a looser tolerance
        // than the function itself.
        Assert.Equal(value, select.CourseSlider!.Value, 1e-3f);
        Assert.Equal(value, select.ListView!.VerticalValue, 1e-3f);
    }

    /// <summary>
    /// With level 2 current, Rows[2] is slope 3 and still locked, while Rows[1] is slope 2 and
    /// open. Comparing the whole list of played clips proves that the bad sound was the only one.
    /// </summary>
    [Fact]
    public void ALockedRowAnswersWithTheBadSoundOnlyAndAnOpenRowOpensTheDialog()
    {
        using var game = OpenSelect(2);
        var select = game.Get<UI_CourseSelect>();
        game.Audio.ClearPlayed();

        select.Rows[2].CLICK_Button();
        game.Headless.Step(MenuHost.Dt);
        Assert.Equal([select.Rows[2].ButtonSoundBad], game.Audio.Played.Select(p => p.Clip));
        Assert.False(select.PlayLevel!.Element.ActiveSelf);

        Assert.True(game.Headless.Click(select.Rows[1].Element.GetComponent<Button>()!));
        Assert.True(select.PlayLevel.Element.ActiveSelf);
        Assert.Equal(2, select.PlayLevel.Level);
        // Opening the dialog costs no try.
        Assert.Equal(3, GlobalVars.Lives);
    }

    /// <summary>
    /// The offer is made once on arrival and again when a slope is pressed with no tries left.
    /// Declining closes the box without showing an ad; accepting starts one, and the try is granted
    /// when that ad reports it was finished.
    /// </summary>
    [Fact]
    public void OutOfTriesWithAnAdReadyOffersOneOnArrivalAndOnEveryPress()
    {
        using var game = OpenSelect(lives: 0);
        var select = game.Get<UI_CourseSelect>();
        var box = game.OnlyBox();
        Assert.Equal("Out of Tries", box.Title!.Value);
        Assert.Equal("You are out of tries. Another try will be available in " + GlobalVars.NextLifeText +
            ". You can earn one now by watching a short ad.", box.Message!.Value);
        Assert.StartsWith("You are out of tries. Another try will be available in Next In: ", box.Message.Value);

        game.Run(0.6f);
        game.Answer(box, ok: false);
        game.Run(0.7f);
        Assert.Empty(game.Boxes());
        Assert.Equal(0, game.Ads!.Shows);

        select.Rows[0].CLICK_Button();
        game.Run(0.6f);
        game.Answer(game.OnlyBox(), ok: true);
        game.Run(0.6f);
        game.Ads.End(AdResult.Finished);

        Assert.Equal(1, GlobalVars.Lives);
        // The earned try does not open the slope pressed earlier; the player has to press it
        // again.
        Assert.False(select.PlayLevel!.Element.ActiveSelf);
        // the title screen reloads the saved game: the earned try is kept
        GlobalVars.Load();
        Assert.Equal(1, GlobalVars.Lives);
    }

    /// <summary>
    /// Only a finished ad pays out. A skipped one and a failed one both leave the count at zero.
    /// </summary>
    [Theory]
    [InlineData(AdResult.Skipped)]
    [InlineData(AdResult.Failed)]
    public void AnAdNotWatchedToTheEndGrantsNothing(AdResult result)
    {
        using var game = OpenSelect(lives: 0);
        game.Run(0.6f);
        game.Answer(game.OnlyBox(), ok: true);
        game.Run(0.6f);

        game.Ads!.End(result);

        Assert.Equal(0, GlobalVars.Lives);
    }

    /// <summary>
    /// The list keeps checking for an ad after arrival: nothing is shown during the first second,
    /// and the offer appears within 0.3 s of the ad becoming ready, with no press needed.
    /// </summary>
    [Fact]
    public void AnAdReadyAMomentAfterArrivalIsStillOffered()
    {
        // a game started on the list: the ad service has its first video a second later
        using var game = OpenSelect(lives: 0, adReady: false);
        game.Run(1f);
        Assert.Empty(game.Boxes());

        game.Ads!.Ready = true;
        game.Run(0.3f);
        Assert.Equal("Out of Tries", game.OnlyBox().Title!.Value);
    }

    /// <summary>
    /// Two reasons hold the late offer back. In the first block the gifts box is already open when
    /// the ad becomes ready; in the second the player has regained a try by then. Each block
    /// disposes its host before the next one is built.
    /// </summary>
    [Fact]
    public void AnAdReadyLateIsNotOfferedOverAnotherWindowOrAfterATryCame()
    {
        using (var game = OpenSelect(lives: 0, adReady: false))
        {
            game.Get<UI_CourseSelect>().CLICK_Gifts();
            game.Run(0.5f);
            game.Ads!.Ready = true;
            game.Run(0.5f);
            Assert.Equal("Gifts", game.OnlyBox().Title!.Value);
        }
        using (var game = OpenSelect(lives: 0, adReady: false))
        {
            GlobalVars.Lives = 1;
            game.Run(0.5f);
            game.Ads!.Ready = true;
            game.Run(0.5f);
            Assert.Empty(game.Boxes());
        }
    }

    /// <summary>
    /// Pressing a slope with no tries and no ad to offer opens neither a box nor the dialog.
    /// </summary>
    [Fact]
    public void WithNoAdReadyAPlayerWithoutTriesPressesSlopesWithoutAnyMessage()
    {
        using var game = OpenSelect(lives: 0, adReady: false);
        var select = game.Get<UI_CourseSelect>();

        select.Rows[0].CLICK_Button();
        game.Run(0.5f);

        Assert.Empty(game.Boxes());
        Assert.False(select.PlayLevel!.Element.ActiveSelf);
    }

    /// <summary>
    /// The bonus raises the tries from 0 to 2 before they are checked, so the player sees the bonus
    /// box and not the out-of-tries one. Handing it out also clears the ready flag, which stops it
    /// from being given twice.
    /// </summary>
    [Fact]
    public void ADailyBonusDueOnArrivalComesBeforeTheOutOfTriesCheck()
    {
        using var game = OpenSelect(lives: 0, before: () => GlobalVars.DailyBonusReady = true);

        var box = game.OnlyBox();
        Assert.Equal("Daily Bonus", box.Title!.Value);
        Assert.Equal(2, GlobalVars.Lives);
        Assert.False(GlobalVars.DailyBonusReady);
    }

    /// <summary>
    /// Moving the clock 20.5 hours passes the 20-hour wait. The tries go from 3 to 5, and the
    /// countdown starts again from a full 20 hours, counted from the new time.
    /// </summary>
    [Fact]
    public void ADailyBonusFallingDueWhileTheListIsShownIsHandedOut()
    {
        using var game = OpenSelect(lives: 3);
        game.Clock.Advance(TimeSpan.FromHours(20.5));
        game.Headless.Step(MenuHost.Dt, 2);

        Assert.Equal(5, GlobalVars.Lives);
        Assert.Equal("Daily Bonus", game.OnlyBox().Title!.Value);
        Assert.Equal("Daily Bonus In: 20:00:00", game.Get<UI_CourseSelect>().DailyBonusText!.Value);
    }

    /// <summary>
    /// Walks through one key sequence, so each step depends on the focus the last one left. Home
    /// gives 1, two Downs give 3, PageDown adds PageRows and Up takes one off, which ends at 2 +
    /// PageRows.
    /// </summary>
    [Fact]
    public void KeysMoveTheFocusAndEnterPlaysTheFocusedOpenSlope()
    {
        using var game = OpenSelect(currentLevel: 40);
        var select = game.Get<UI_CourseSelect>();
        Assert.Equal(40, select.FocusedLevel);

        float opened = select.ListView!.VerticalValue;
        game.Headless.PressKey(Key.Home);
        Assert.Equal(1, select.FocusedLevel);
        // the list glides up rather than jumping
        Assert.InRange(select.ListView.VerticalValue, opened + 1e-4f, 1f - 1e-4f);
        game.Run(0.6f);
        Assert.Equal(1f, select.ListView.VerticalValue, 1e-3f);
        game.Headless.PressKey(Key.Down);
        game.Headless.PressKey(Key.Down);
        game.Headless.PressKey(Key.PageDown);
        Assert.Equal(3 + UI_CourseSelect.PageRows, select.FocusedLevel);
        game.Headless.PressKey(Key.Up);
        Assert.Equal(2 + UI_CourseSelect.PageRows, select.FocusedLevel);
        // The marker is compared with the focused row's own local height, so it must move in the
        // same coordinates as the rows.
        float marker = select.FocusMarker!.LocalPosition.Y;
        Assert.Equal(select.Rows[select.FocusedLevel - 1].Element.LocalPosition.Y, marker, 1e-3f);

        game.Headless.PressKey(Key.End);
        Assert.Equal(250, select.FocusedLevel);
        game.Run(0.6f);
        Assert.Equal(0f, select.ListView.VerticalValue, 1e-3f);
        // Slope 250 is locked at level 40, so Enter on it must not open the dialog.
        game.Headless.PressKey(Key.Enter);
        Assert.False(select.PlayLevel!.Element.ActiveSelf);

        game.Headless.PressKey(Key.PageUp);
        game.Headless.PressKey(Key.Home);
        game.Headless.PressKey(Key.Enter);
        Assert.True(select.PlayLevel.Element.ActiveSelf);
        Assert.Equal(1, select.PlayLevel.Level);
        // the Enter that opened the dialog does not also answer it
        game.Run(2f);
        Assert.True(select.PlayLevel.Element.ActiveSelf);
        Assert.False(select.PlayLevel.IsClosing);

        // while the dialog is up, the list keeps its focus where it was
        game.Headless.PressKey(Key.Down);
        Assert.Equal(1, select.FocusedLevel);
    }

    /// <summary>
    /// The scroll bar and the list are tied in both directions: the wheel moves the list and the
    /// bar follows, then a value set on the bar moves the list on the next step.
    /// </summary>
    [Fact]
    public void TheWheelAndTheScrollBarMoveTheList()
    {
        using var game = OpenSelect();
        var select = game.Get<UI_CourseSelect>();
        var view = select.ListView!;

        // The wheel acts at a pointer position, so the centre of the list is used to be sure it is
        // hit.
        var centre = view.Element.WorldPosition;
        game.Headless.Scroll(new Vector2(centre.X, centre.Y), -3);
        float afterWheel = view.VerticalValue;
        Assert.True(afterWheel < 1f, "the wheel scrolled the list down");
        Assert.Equal(afterWheel, select.CourseSlider!.Value, 1e-3f);

        select.CourseSlider.Value = 0.25f;
        game.Headless.Step(MenuHost.Dt);
        Assert.Equal(0.25f, view.VerticalValue, 1e-3f);
    }

    /// <summary>
    /// Escape would otherwise leave for the title and Enter would press the focused slope. While
    /// the ad is showing neither may reach the list, and the ad must still be able to pay out its
    /// try afterwards.
    /// </summary>
    [Fact]
    public void KeysMeantForTheVideoLeaveTheListAlone()
    {
        using var game = OpenSelect(lives: 0);
        game.Run(0.6f);
        game.Answer(game.OnlyBox(), ok: true);
        game.Run(0.6f);
        Assert.True(game.Ads!.IsShowing);

        game.Headless.PressKey(Key.Escape);
        game.Headless.PressKey(Key.Enter);
        game.Run(0.2f);

        Assert.Equal(SelectScreen.Name, game.Host.Screens.CurrentName);
        Assert.Empty(game.Boxes());
        game.Ads.End(AdResult.Finished);
        Assert.Equal(1, GlobalVars.Lives);
    }

    /// <summary>
    /// The press only asks for the title; the extra step gives the screen change time to happen.
    /// </summary>
    [Fact]
    public void BackReturnsToTheTitle()
    {
        using var game = OpenSelect();
        game.Headless.PressKey(Key.Escape);
        game.Headless.Step(MenuHost.Dt);

        Assert.Equal(TitleScreenContent.Name, game.Host.Screens.CurrentName);
    }

    [Fact]
    public void ConfirmingTheDialogCoversTheListAndLoadsTheRaceWithAProgressBar()
    {
        using var game = OpenSelect();
        var select = game.Get<UI_CourseSelect>();
        select.AskToPlay(1);
        game.Run(0.6f);
        // Slope 1 equals the value PlayLevel normally starts with, so 7 is written first to make
        // the moment of the change visible.
        GlobalVars.PlayLevel = 7;
        game.Headless.PressKey(Key.Enter);
        // This stops just short of the end of the close: the slope must still be unset and the
        // loading screen hidden.
        game.Run(1.4f);
        Assert.Equal(7, GlobalVars.PlayLevel);
        Assert.False(select.LoadingScreen!.ActiveSelf);

        Assert.True(game.RunUntil(() => select.LoadingScreen.ActiveSelf, 0.2f));
        Assert.Equal(1, GlobalVars.PlayLevel);
        Assert.Equal(0f, select.LoadingProgress!.Value);
        var progress = new List<float>();
        // The condition doubles as a probe: each time it is evaluated it records the bar, until
        // the race screen has become current.
        Assert.True(game.RunUntil(() =>
        {
            progress.Add(select.LoadingProgress!.Value);
            return game.Host.Screens.CurrentName == "Game";
        }, 10f));

        Assert.Contains(progress, p => p is > 0f and < 1f);
        Assert.True(progress.Max() > 0.5f, "the bar moved");
        // Equal to its own sorted copy means that the bar never moved backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
    }
}
