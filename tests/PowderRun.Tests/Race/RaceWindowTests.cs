/*
 * Checks the windows that open over a race: the result, the beaten friend, the pause menu with its
 * options, and the first slope's hint. The result tests mostly skip the race: they activate the
 * window, call Open with a trophy code and a callback, and then step frames through its
 * half-second animation. The pause tests need a running race, so they call RunToStart first and
 * then use keys and clicks. Waits of 0.6 s let an animation finish, while shorter ones look at the
 * window partway through.
 */
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.State;
using PowderRun.Tests.State;

using PowderRun.Engine.Social;

namespace PowderRun.Tests.Race;

/// <summary>
/// The tests change static player state, so they share the collection that keeps such classes from
/// running side by side.
/// </summary>
[Collection(PlayerStateCollection.Name)]
public sealed class RaceWindowTests
{
    /// <summary>
    /// Code 1 is a completed run without silver or gold. It still shows a picture, and only its
    /// caption differs in kind from the other two.
    /// </summary>
    [Theory]
    [InlineData(1, "Course complete.", "Complete", "race/trophy_complete")]
    [InlineData(2, "Course complete.", "Earned Silver Trophy", "race/trophy_silver")]
    [InlineData(3, "Course complete.", "Earned Gold Trophy", "race/trophy_gold")]
    public void TheResultWindowShowsTheTrophy(int trophy, string message, string caption, string picture)
    {
        var race = RaceHarness.Start(8);
        var window = race.EndCourse;
        // The element is activated before Open is called, and the tests below keep that order. The
        // callback passed to Open runs when the window has been closed with OK.
        window.Element.SetActive(true);
        window.Open(trophy, () => { });
        Assert.Equal("Slope #8", window.Title.Value);
        Assert.Equal(message, window.Message.Value);
        Assert.Equal(caption, window.TrophyMessage.Value);
        Assert.True(window.TrophyImage.Element.ActiveSelf);
        Assert.False(window.FailedPicture!.ActiveSelf);
        Assert.Equal(picture, window.TrophyImage.Sprite!.Name);
    }

    [Fact]
    public void AFailedRunHidesTheTrophyAndLeavesItsCaption()
    {
        var race = RaceHarness.Start(8);
        var window = race.EndCourse;
        // A marker text: if it is still there after Open, a failed run has not written the
        // caption. The image beside it is hidden.
        window.TrophyMessage.Value = "earlier";
        race.Game.Simulation.TimeMinutes = 1;
        race.Game.Simulation.TimeSeconds = 7;
        window.Element.SetActive(true);
        window.Open(0, () => { });
        Assert.True(window.FailedPicture!.ActiveSelf);
        Assert.Equal("Time 1:07", window.Summary!.Value);
        Assert.Equal("You failed to complete the course.", window.Message.Value);
        Assert.False(window.TrophyImage.Element.ActiveSelf);
        Assert.Equal("earlier", window.TrophyMessage.Value);
    }

    [Fact]
    public void OpeningSpinsInFromTheLeft()
    {
        var race = RaceHarness.Start(8);
        var window = race.EndCourse;
        var panel = window.Window;
        var home = panel.LocalPosition;
        window.Element.SetActive(true);
        window.Open(3, () => { });

        // No frame has run since Open, so these are the starting values: transparent, scaled to
        // nothing and 1300 units to the left.
        var opacity = window.Element.GetComponent<OpacityGroup>()!;
        Assert.Equal(0f, opacity.Alpha);
        Assert.Equal(0f, panel.LocalScale.X);
        Assert.Equal(-1300f, panel.LocalPosition.X);

        // A quarter second is half of the animation, so each value is halfway: opacity and scale
        // 0.5, and 180 of 360 degrees turned.
        race.Headless.Step(0.25f);
        Assert.Equal(0.5f, opacity.Alpha, 3);
        Assert.Equal(0.5f, panel.LocalScale.X, 3);
        Assert.Equal(180f, panel.LocalEulerAngles.Z, 2);
        // The midpoint between -1300 and the resting place. With a home of 0 this would be -650.
        Assert.Equal((home.X - 1300f) / 2, panel.LocalPosition.X, 2);

        // Brings the total to 0.55 s, just past the end. The panel must then rest exactly at home,
        // so these comparisons allow no tolerance.
        race.Headless.Step(0.1f, 3);
        Assert.Equal(0f, panel.LocalEulerAngles.Z);
        Assert.Equal(home, panel.LocalPosition);
    }

    [Fact]
    public void ASecondOkWhileClosingIsIgnored()
    {
        var race = RaceHarness.Start(8);
        var window = race.EndCourse;
        int finished = 0;
        window.Element.SetActive(true);
        window.Open(2, () => finished++);
        race.RunFor(0.6f);

        race.Headless.Click(race.ButtonAt("EndCourseWindow/Window/OKButton"));
        // 0.2 s is within the closing animation, so the second click and Enter arrive while the
        // window is still on its way out.
        race.RunFor(0.2f);
        race.Headless.Click(race.ButtonAt("EndCourseWindow/Window/OKButton"));
        race.Headless.PressKey(Key.Enter);
        race.RunFor(1f);

        // A second call would make the race handle its end twice.
        Assert.Equal(1, finished);
        Assert.False(window.Element.ActiveSelf);
        // The window leaves to the right, opposite to the side it came in from.
        Assert.Equal(1300f, window.Window.LocalPosition.X);
    }

    [Fact]
    public void NoShareButtonWithoutALogin()
    {
        var race = RaceHarness.Start(8);
        race.EndCourse.Element.SetActive(true);
        race.EndCourse.Open(3, () => { });
        Assert.False(race.EndCourse.ShareButton.ActiveSelf);

        // The window for beaten friends follows the same rule about the login, and puts the names
        // into its message just as they are passed in.
        var brag = race.Window<UI_BeatFriend>("BeatFriendWindow");
        brag.Element.SetActive(true);
        brag.Open("Ana, Bo");
        Assert.False(brag.ShareButton.ActiveSelf);
        Assert.Equal("Friend Beat", brag.Title.Value);
        Assert.Equal("You beat the best times of Ana, Bo!", brag.Message.Value);
    }

    /// <summary>
    /// Codes 1 and 0 share one text and one picture, as neither has a silver or gold trophy to
    /// mention.
    /// </summary>
    [Theory]
    [InlineData(3, "I completed Slope #8 and earned a Gold Trophy in ZEM Dedaru Powder Run! Can you?", "ZEMSki_Share_Gold.png")]
    [InlineData(2, "I completed Slope #8 and earned a Silver Trophy in ZEM Dedaru Powder Run! Can you?", "ZEMSki_Share_Silver.png")]
    [InlineData(1, "I completed Slope #8 in ZEM Dedaru Powder Run. Can you?", "ZEMSki_Share_None.png")]
    [InlineData(0, "I completed Slope #8 in ZEM Dedaru Powder Run. Can you?", "ZEMSki_Share_None.png")]
    public void SharingHidesTheButtonAndPostsTheResult(int trophy, string message, string picture)
    {
        // The share button appears only with a login, so the player gets an id before the screen
        // loads.
        var race = RaceHarness.Start(8, () => GlobalVars.FacebookID = "555");
        var social = new FakeSocialNetwork().Graph("/me/feed", "{\"id\":\"9\"}");
        race.Host.Services.Social = social;
        var window = race.EndCourse;
        int finished = 0;
        window.Element.SetActive(true);
        window.Open(trophy, () => finished++);
        race.RunFor(0.6f);
        Assert.True(window.ShareButton.ActiveSelf);

        race.Headless.Click(race.ButtonAt("EndCourseWindow/Window/ShareButton"));
        Assert.False(window.ShareButton.ActiveSelf);
        // Assert.Single returns the one matching call, so it also fails if the result was posted
        // twice.
        var post = Assert.Single(social.Calls, c => c.Kind == "feed").Form!;
        Assert.Equal("555", post["to"]);
        Assert.EndsWith("/ForGames/PowderRun/FacebookLink.php", post["link"]);
        Assert.EndsWith("/ForGames/PowderRun/FacebookShareImages/" + picture, post["picture"]);
        // The address is put together from a base and a path, and this catches a doubled slash
        // where they meet.
        Assert.DoesNotContain("//ForGames", post["picture"]);
        Assert.Equal("Slope #8 beat!", post["name"]);
        Assert.Equal(message, post["description"]);
        Assert.Equal("", post["caption"]);

        // Sharing must not close the window or use up its callback: OK still finishes the run,
        // once.
        race.Headless.Click(race.ButtonAt("EndCourseWindow/Window/OKButton"));
        race.RunFor(0.6f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void ThePauseWindowComesBackToItsPlaceEveryTime()
    {
        var race = RaceHarness.Start(8);
        race.RunToStart();
        var pause = race.Pause;
        var home = pause.Window.LocalPosition;
        // Three rounds, because an offset left behind by one closing would only show at the next
        // opening.
        for (int i = 0; i < 3; i++)
        {
            race.Headless.PressKey(Key.Escape);
            race.RunFor(0.6f);
            Assert.True(GlobalVars.Paused);
            Assert.Equal(home, pause.Window.LocalPosition);

            race.Headless.Click(race.ButtonAt("PauseWindow/Window/ResumeButton"));
            race.RunFor(0.3f);
            Assert.True(GlobalVars.Paused); // frozen while it spins out
            race.RunFor(0.3f);
            Assert.False(GlobalVars.Paused);
            Assert.False(pause.Element.ActiveSelf);
            Assert.Equal(home, pause.Window.LocalPosition);
            Assert.True(race.Game.PauseButton.ActiveSelf);
        }
    }

    [Fact]
    public void EscTwiceInARowLeavesTheRaceRunningAndPausable()
    {
        var race = RaceHarness.Start(8);
        race.RunToStart();
        race.Headless.PressKey(Key.Escape);
        race.RunFor(0.6f);
        race.Headless.PressKey(Key.Escape); // resume
        race.Headless.PressKey(Key.Escape); // at once again, while the window leaves
        // Long enough for the closing animation to end. The extra Esc must neither open the window
        // again nor leave the pause button hidden, as the race could then no longer be paused.
        race.RunFor(0.8f);

        Assert.False(GlobalVars.Paused);
        Assert.False(race.Pause.Element.ActiveSelf);
        Assert.True(race.Game.PauseButton.ActiveSelf);

        race.Headless.PressKey(Key.Escape); // and the race can still be paused
        race.RunFor(0.6f);
        Assert.True(GlobalVars.Paused);
        Assert.True(race.Pause.Element.ActiveSelf);
    }

    [Fact]
    public void OptionsOpenedFromPauseTakeTheKeysUntilClosed()
    {
        var race = RaceHarness.Start(8);
        race.RunToStart();
        race.Headless.PressKey(Key.Escape);
        race.RunFor(0.6f);
        race.Headless.Click(race.ButtonAt("PauseWindow/Window/OptionsButton"));
        race.RunFor(1.2f);
        var holder = race.Game.Holder;
        Assert.Single(holder.Children, c => c.ActiveSelf); // the options window; the gift window waits hidden

        race.Headless.PressKey(Key.Escape); // closes the options window, not the pause window
        race.RunFor(1.5f);
        Assert.True(GlobalVars.Paused);
        Assert.True(race.Pause.Element.ActiveSelf);
        // A closed window may still be listed among the children while marked as removed, so those
        // are left out.
        Assert.DoesNotContain(holder.Children, c => c.ActiveSelf && !c.IsRemoved);

        // With the options gone, the same key reaches the pause window again and resumes the race.
        race.Headless.PressKey(Key.Escape);
        race.RunFor(0.6f);
        Assert.False(GlobalVars.Paused);
    }

    [Fact]
    public void ThePauseWindowShowsTheVersionAndNoIdentityWithoutALogin()
    {
        var race = RaceHarness.Start(8);
        race.RunToStart();
        // The identity text is read after the window has been opened, so the pause comes first. It
        // needs a running race, as the countdown can't be paused.
        race.Headless.PressKey(Key.Escape);
        race.RunFor(0.1f);
        Assert.StartsWith("Version ", race.Pause.Version.Value);
        Assert.False(race.Pause.FavebookID.Element.ActiveSelf);
    }

    [Fact]
    public void ThePauseWindowShowsTheConnectedPlayer()
    {
        var race = RaceHarness.Start(8, () =>
        {
            GlobalVars.FacebookID = "1234";
            GlobalVars.FacebookName = "Mira";
        });
        race.RunToStart();
        race.Headless.PressKey(Key.Escape);
        race.RunFor(0.1f);
        // Id and name share one text, split by a line break.
        Assert.Equal("ID: 1234\nMira", race.Pause.FavebookID.Value);
        Assert.True(race.Pause.FavebookID.Element.ActiveSelf);
    }

    [Fact]
    public void TheFirstSlopeHintNamesTheBoundKeysAndKeepsItsTextBetweenPicturesAndOk()
    {
        var race = RaceHarness.Start(1, () =>
        {
            // The keys are bound before the screen loads, so the hint is built with them. Each
            // call replaces one of an action's two keys: A stays beside Q, and Up stays beside J.
            PlayerOptions.Bindings.Bind(ControlAction.Jump, Key.J);
            PlayerOptions.Bindings.Bind(ControlAction.SteerLeft, Key.Q);
        });
        try
        {
            race.Step();
            var window = race.FirstSlope.Window;
            var hint = window.Find("Hint")!.GetComponent<Text>()!;
            Assert.Contains("Q / A and Right / D steer.", hint.Value);
            Assert.Contains("J / Up jumps moguls and logs.", hint.Value);
            Assert.DoesNotContain("Space", hint.Value);

            // larger text wraps into more lines, which the box shrinks back: the box itself must be clear
            Assert.True(hint.FitBox);
            // The position is the middle of the box, so its edges lie half a height away: a box
            // 100 high at Y 20 reaches from 70 down to -30. Y grows upwards.
            float top = hint.Element.LocalPosition.Y + hint.Box.Y / 2, bottom = hint.Element.LocalPosition.Y - hint.Box.Y / 2;
            foreach (var name in new[] { "Skier", "Gate" })
            {
                var picture = window.Find(name)!.GetComponent<Image>()!;
                // The lower edge depends on the pivot: a picture 80 high with pivot 0.5 ends 40
                // below its position.
                float pictureBottom = picture.Element.LocalPosition.Y - picture.Size.Y * picture.Pivot.Y;
                Assert.True(pictureBottom >= top, $"the hint's box (top {top}) runs over the {name} (bottom {pictureBottom})");
            }
            var ok = window.Find("OKButton")!.GetComponent<Button>()!;
            // The button's upper edge is taken from its hit area, so the hint can't cover the part
            // that reacts to clicks.
            Assert.True(ok.Element.LocalPosition.Y + ok.HitSize.Y / 2 <= bottom, "the hint's box runs over OK");
        }
        finally
        {
            // The bindings are static, so they go back to the defaults even after a failed
            // assertion. Otherwise later tests would run with Q and J.
            PlayerOptions.Bindings.ResetToDefaults();
        }
    }
}
