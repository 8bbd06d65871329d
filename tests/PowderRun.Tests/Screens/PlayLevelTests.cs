/*
 * Exercises the play-slope dialog on a live course list. OpenSelect brings the list up with chosen
 * player state, AskToPlay opens the dialog, and CLICK_OK or CLICK_Cancel starts a close that takes
 * about a second and a half. The tests move game time by hand and read the dialog before, during
 * and after these animations, so the run lengths are part of what is checked. Whether a player
 * counts as logged in depends on GlobalVars.FacebookID, which tests set after OpenSelect and
 * before the dialog opens.
 */
using PowderRun.Content;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Screens;

/// <summary>The play-slope dialog: its texts, who sees the friends' area, and its slow close before the slope is set.</summary>
[Collection(PlayerStateCollection.Name)]
public class PlayLevelTests
{
    /// <summary>
    /// The state is set after the first frame, since the splash loads the saved game in it, and
    /// before the list loads and reads it. Slope 30 as the current one leaves all slopes asked
    /// about here open. The caller takes over the host and disposes it.
    /// </summary>
    private static (MenuHost Game, UI_CourseSelect Select) OpenSelect(int currentLevel = 30)
    {
        var game = new MenuHost();
        game.Headless.Step(MenuHost.Dt);
        GlobalVars.CurrentLevel = currentLevel;
        GlobalVars.Lives = 3;
        game.Host.Screens.Load(SelectScreen.Name);
        game.Headless.Step(MenuHost.Dt);
        return (game, game.Get<UI_CourseSelect>());
    }

    /// <summary>
    /// Best times are stored as minutes times 100 plus seconds: 105 reads 1:05 and 1230 reads
    /// 12:30. Zero means no time yet and leaves out the second line.
    /// </summary>
    [Theory]
    [InlineData(12, 0, "Do you want to ski Slope #12?")]
    [InlineData(12, 105, "Do you want to ski Slope #12?\nBest time: 1:05")]
    [InlineData(3, 1230, "Do you want to ski Slope #3?\nBest time: 12:30")]
    public void TheMessageAsksAndShowsTheBestTimeWhenThereIsOne(int level, int best, string message)
    {
        var (game, select) = OpenSelect();
        using var _ = game;
        GlobalVars.Times[level] = best;

        select.AskToPlay(level);

        Assert.Equal(message, select.PlayLevel!.Message!.Value);
        Assert.Equal($"Slope #{level}?", select.PlayLevel.Title!.Value);
    }

    /// <summary>
    /// No FacebookID is set, so the player stays logged out as after the host's reset.
    /// </summary>
    [Fact]
    public void APlayerNotLoggedInSeesNeitherTheInviteButtonNorTheRanking()
    {
        var (game, select) = OpenSelect();
        using var _ = game;

        select.AskToPlay(2);

        Assert.False(select.PlayLevel!.Button_InviteFriends!.ActiveSelf);
        Assert.False(select.PlayLevel.FriendsScoresWindow!.ActiveSelf);
    }

    [Fact]
    public void TheWindowIsShortWithoutTheFriendsAreaAndTallAgainWhenItShows()
    {
        var (game, select) = OpenSelect();
        using var _ = game;
        var play = select.PlayLevel!;

        select.AskToPlay(2);
        // Compact mode swaps the panel's sprite and shifts title and answers toward each other to
        // fit the lower window. Both offsets are zero in the full layout, which is what the second
        // half checks.
        Assert.True(play.IsCompact);
        Assert.Same(play.CompactPanel, play.Panel!.Sprite);
        Assert.True(play.CompactPanel!.Size.Y < play.FullPanel!.Size.Y);
        Assert.True(play.Answers!.LocalPosition.Y > 0, "the answers move up under the question");
        Assert.True(play.Top!.LocalPosition.Y < 0, "the title follows the shorter window's top down");

        // Logging in while the dialog is open is followed by a full close and a new opening; two
        // seconds outlast the slow close. The second opening must undo every compact change, not
        // just show the friends' area.
        GlobalVars.FacebookID = "100";
        play.CLICK_Cancel();
        game.Run(2f);
        select.AskToPlay(2);
        Assert.False(play.IsCompact);
        Assert.Same(play.FullPanel, play.Panel.Sprite);
        Assert.Equal(0f, play.Answers.LocalPosition.Y);
        Assert.Equal(0f, play.Top.LocalPosition.Y);
    }

    /// <summary>
    /// Having no friends is what brings up the invite button, and with nobody to rank the request
    /// is not sent at all, even after several frames.
    /// </summary>
    [Fact]
    public void ALoggedInPlayerWithoutFriendsSeesTheInviteButtonAndNoRankingIsAsked()
    {
        var (game, select) = OpenSelect();
        using var _ = game;
        GlobalVars.FacebookID = "100";

        select.AskToPlay(2);
        game.Run(0.2f);

        Assert.True(select.PlayLevel!.Button_InviteFriends!.ActiveSelf);
        Assert.DoesNotContain(game.Headless.Http!.Requests, url => url.Contains("FriendsLevelScoresRankedGet", StringComparison.Ordinal));
    }

    [Fact]
    public void ALoggedInPlayerWithFriendsGetsTheRankingAndAnEmptiedList()
    {
        var (game, select) = OpenSelect();
        using var _ = game;
        GlobalVars.FacebookID = "100";
        FacebookData.Friends.Add(new Dictionary<string, object> { ["id"] = "7", ["first_name"] = "Bea" });
        // Stands for a row left from an earlier opening; it must be gone before new scores are
        // listed.
        select.PlayLevel!.FriendsScoresPanel!.AddChild("old row");

        select.AskToPlay(9);
        game.Headless.Step(MenuHost.Dt);

        // The ids go into the query quoted and closed by a tilde, so the single friend 7 becomes
        // '7'~.
        Assert.Contains(game.Headless.Http!.Requests, url =>
            url.EndsWith("FriendsLevelScoresRankedGet.php?ID=100&Course=9&FriendsList='7'~", StringComparison.Ordinal));
        Assert.False(select.PlayLevel.Button_InviteFriends!.ActiveSelf);
        Assert.Empty(select.PlayLevel.FriendsScoresPanel.Children);
        Assert.Equal("Bea", UI_PlayLevel.GetFriend("7")!["first_name"]);
        // An id that is not among the friends gives null instead of throwing, so callers have to
        // check.
        Assert.Null(UI_PlayLevel.GetFriend("8"));
    }

    [Fact]
    public void OpeningSpinsTheWindowInAndLeavesItUpright()
    {
        var (game, select) = OpenSelect();
        using var _ = game;
        var dialog = select.PlayLevel!;

        select.AskToPlay(5);
        game.Run(0.25f);
        // Halfway through the half-second opening the scale is near 0.5 and the turn near 180
        // degrees; the ranges allow for frame steps and easing.
        Assert.InRange(dialog.Window!.LocalScale.X, 0.4f, 0.6f);
        Assert.InRange(dialog.Window.LocalEulerAngles.Z, 140f, 220f);

        game.Run(0.3f);
        Assert.Equal(1f, dialog.Window.LocalScale.X, 1e-4f);
        // Compared without a tolerance: the window has to end exactly upright, not a fraction of a
        // degree off.
        Assert.Equal(0f, dialog.Window.LocalEulerAngles.Z);
    }

    [Fact]
    public void OkSetsTheSlopeOnlyWhenTheSlowCloseEnds()
    {
        var (game, select) = OpenSelect();
        using var _ = game;
        var dialog = select.PlayLevel!;
        select.AskToPlay(5);
        game.Run(0.6f);

        // The second click lands during the close and must neither restart nor shorten it. At 1.4
        // seconds the slope is still the initial 1 and the dialog still open; by 1.55 both have
        // changed.
        dialog.CLICK_OK();
        dialog.CLICK_OK();
        game.Run(1.4f);
        Assert.Equal(1, GlobalVars.PlayLevel);
        Assert.True(dialog.Element.ActiveSelf);

        game.Run(0.15f);
        Assert.Equal(5, GlobalVars.PlayLevel);
        Assert.False(dialog.Element.ActiveSelf);
        // The race load may begin a few frames after the dialog has closed, so up to a tenth of a
        // second more is allowed.
        Assert.NotNull(select.RaceLoad ?? (game.RunUntil(() => select.RaceLoad is not null, 0.1f) ? select.RaceLoad : null));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void CancelStopsTheListsMusicPlaysTheJingleWithMusicOnAndChangesNothingElse(int music, bool jingle)
    {
        var (game, select) = OpenSelect();
        using var _ = game;
        var dialog = select.PlayLevel!;
        // Started by hand so that the silence checked at the end is the cancel's doing, whatever
        // the music option says.
        select.SoundPlayer!.Play();
        GlobalVars.Music = music;
        select.AskToPlay(5);
        game.Run(0.6f);
        // Forgets the sounds of opening, so those found below come from the cancel alone.
        game.Audio.ClearPlayed();

        dialog.CLICK_Cancel();
        game.Run(1.6f);

        Assert.False(select.SoundPlayer.IsPlaying);
        // The jingle follows the music option, while the button's click is heard in both cases.
        Assert.Equal(jingle, game.Audio.Played.Any(p => p.Clip == dialog.TitleEndSound));
        Assert.Contains(game.Audio.Played, p => p.Clip == dialog.ButtonSound);
        Assert.Equal(1, GlobalVars.PlayLevel);
        Assert.False(dialog.Element.ActiveSelf);
        Assert.Null(select.RaceLoad);
        Assert.False(select.LoadingScreen!.ActiveSelf);
    }
}
