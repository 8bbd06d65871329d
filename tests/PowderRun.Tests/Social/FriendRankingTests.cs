/*
 * Checks how the server's ranking answer becomes rows in the play dialog and on the board after a
 * race, and which friends count as overtaken. AskAbout opens the dialog in a MenuHost, and Board
 * starts a RaceHarness and shows the ranks; both connect the player and route the HTTP answers
 * before the ranking is asked for. GlobalVars.LastCourseRank links the two places: the dialog
 * stores the player's rank there, and the board compares the new rank with it to name the friends
 * passed. BeatenFriends, which picks and joins those names, is also tested directly.
 */
using PowderRun.Engine.Social;
using PowderRun.Content;
using PowderRun.Engine.Rendering;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Tests.Race;
using PowderRun.Tests.Screens;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Social;

/// <summary>The friends' ranking in the play dialog and on the board after the race, and who was overtaken.</summary>
[Collection(PlayerStateCollection.Name)]
public class FriendRankingTests
{
    private const string Ranked = "FriendsLevelScoresRankedGet.php";

    /// <summary>
    /// Connects the player with two friends, lets the caller set routes and services, then loads
    /// the slope screen and opens the dialog for the slope. The routes callback has to run before
    /// the load, since requests start from there on. The caller disposes the returned host.
    /// </summary>
    private static (MenuHost Game, UI_PlayLevel Dialog) AskAbout(int slope, Action<PowderRun.Engine.Platform.FakeHttp> routes)
    {
        var game = new MenuHost();
        game.Headless.Step(MenuHost.Dt);
        SocialFixture.Connect(("66", "Ann"), ("77", "Bo"));
        GlobalVars.Lives = 3;
        GlobalVars.CurrentLevel = 20;
        routes(game.Headless.Http!);
        game.Host.Screens.Load(SelectScreen.Name);
        game.Headless.Step(MenuHost.Dt);
        var select = game.Get<UI_CourseSelect>();
        select.AskToPlay(slope);
        game.Run(0.3f);
        return (game, select.PlayLevel!);
    }

    /// <summary>
    /// Returns children in list order, including rows already marked as removed, so a test that
    /// refreshes the list must filter those out.
    /// </summary>
    private static List<FriendsScoreWindow> Rows(UI_PlayLevel dialog) =>
        dialog.FriendsScoresPanel!.Children.Select(c => c.GetComponent<FriendsScoreWindow>()!).ToList();

    [Fact]
    public void ThreeRecordsGiveThreeRowsWithTheirTrophiesAndThePlayersRank()
    {
        // The answer is a count, then four fields per record: rank, player id, time and trophy
        // grade. The last two digits of a time are seconds, so 48 shows as 0:48 and 105 as 1:05.
        // Grade 3 shows gold, 2 silver and 1 no trophy.
        var (game, dialog) = AskAbout(12, http => http.Route("", "3~1~66~48~3~2~55~105~2~3~77~130~1~"));
        using var _ = game;

        // The query names the player (55) and the slope, then the friends' ids, each quoted and
        // followed by a tilde.
        Assert.Contains(game.Headless.Http!.Requests, url => url.EndsWith(Ranked + "?ID=55&Course=12&FriendsList='66'~'77'~", StringComparison.Ordinal));
        var rows = Rows(dialog);
        Assert.Equal(["#1", "#2", "#3"], rows.Select(r => r.Rank.Value));
        Assert.Equal(["Ann", "Me", "Bo"], rows.Select(r => r.Name.Value));
        Assert.Equal(["0:48", "1:05", "1:30"], rows.Select(r => r.Score.Value));
        // The player's own row uses the player's photo and the name "Me" instead of a friend's
        // entry.
        Assert.Same(SocialFixture.MyPhoto, rows[1].Photo.Sprite);
        Assert.Same(rows[0].Trophies[1], rows[0].Trophy.Sprite); // gold
        Assert.Same(rows[1].Trophies[0], rows[1].Trophy.Sprite); // silver
        Assert.Equal([true, true, false], rows.Select(r => r.Trophy.Element.ActiveSelf));
        Assert.Equal(2, GlobalVars.LastCourseRank);
        Assert.False(dialog.Button_InviteFriends!.ActiveSelf);
        // the list lays its rows out top to bottom
        Assert.True(rows[0].Element.LocalPosition.Y > rows[1].Element.LocalPosition.Y);
    }

    [Fact]
    public void AFriendsNewBestTimeArrivingWhileTheDialogIsOpenRanksTheSlopeAgain()
    {
        var news = new FakeLiveNews();
        var (game, dialog) = AskAbout(12, http =>
        {
            // The empty route answers addresses that have no route of their own, so the friends'
            // slopes need a separate one to stay empty.
            http.Route("", "2~1~55~105~2~2~66~130~1~");
            // the friends' slopes stay as they were: only the time changed
            http.Route(FacebookData.GameServer + "ForGames/PowderRun/FriendsLevelsGet.php", "");
            GameHost(http).Services.News = news;
        });
        using var _ = game;
        Assert.Equal(["Me", "Ann"], Rows(dialog).Select(r => r.Name.Value));
        Assert.Equal(1, GlobalVars.LastCourseRank);

        // The new ranking must be in place before the news is pushed, because the push makes the
        // dialog ask again.
        game.Headless.Http!.Route(FacebookData.GameServer + "ForGames/PowderRun/" + Ranked, "2~1~66~48~3~2~55~105~2~");
        news.Push("best-time", "{\"from\":\"66\",\"name\":\"Ann\",\"course\":12,\"time\":48}");
        game.Run(0.3f);

        // Rows of the earlier ranking can still be among the children, so removed ones are left
        // out of the comparison.
        Assert.Equal(["Ann", "Me"], Rows(dialog).Where(r => !r.Element.IsRemoved).Select(r => r.Name.Value));
        // One request came from opening the dialog and one from the news.
        Assert.Equal(2, game.Headless.Http!.Requests.Count(u => u.Contains(Ranked + "?ID=55&Course=12", StringComparison.Ordinal)));
        Assert.Equal(2, GlobalVars.LastCourseRank);
    }

    [Theory]
    [InlineData("3~1~66~48~3~2~55~105~2~3~77~130~1~", false)]
    [InlineData("5~1~66~48~3~2~55~105~2~3~77~130~1~4~88~140~1~5~99~150~1~", true)] // more than fit
    public void AListLongerThanItsViewShowsAScrollBar(string answer, bool shown)
    {
        var (game, dialog) = AskAbout(12, http => http.Route("", answer));
        using var _ = game;
        game.Headless.Step(MenuHost.Dt);
        Assert.Equal(shown, game.Headless.Find("Select/PlayLevel/Window/FriendsScoresWindow/Scrollbar")!.ActiveSelf);
    }

    [Theory]
    [InlineData("0", true)]        // nobody has a time: the invite button, the old rank kept
    [InlineData(null, false)]      // the request failed: an empty list, the old rank kept
    public void NoRecordsKeepTheEarlierRank(string? answer, bool invite)
    {
        var (game, dialog) = AskAbout(12, http =>
        {
            // Set before the dialog opens, so 4 is the earlier rank that an answer without records
            // must leave alone.
            GlobalVars.LastCourseRank = 4;
            if (answer is null)
                http.RouteError("", "connection refused");
            else
                http.Route("", answer);
        });
        using var _ = game;

        Assert.Empty(dialog.FriendsScoresPanel!.Children);
        Assert.Equal(4, GlobalVars.LastCourseRank);
        // The invite button belongs to an answer of "0"; a failed request does not show that
        // nobody has a time, so it stays hidden.
        Assert.Equal(invite, dialog.Button_InviteFriends!.ActiveSelf);
        Assert.Equal(answer is null, game.Headless.Log!.Entries.Any(e => e.Message == "connection refused"));
        // a failed request says so in the list's place instead of leaving it blank
        Assert.Equal(answer is null ? UI_PlayLevel.RankingUnavailableText : "", dialog.RankingStatus!.Value);
    }

    [Fact]
    public void AFriendsPictureIsFetchedWhenNotKeptAndShownWhenItArrives()
    {
        var picture = new Sprite("ann", new System.Numerics.Vector2(100, 100));
        var social = new FakeSocialNetwork().GraphPicture("/66/picture", picture);
        var (game, dialog) = AskAbout(3, http =>
        {
            http.Route("", "1~1~66~48~3~");
            // no friend has reached a slope, so the slope rows, which keep pictures, ask for none
            http.Route(FacebookData.GameServer + "ForGames/PowderRun/FriendsLevelsGet.php", "");
            // Replaces the network before the dialog opens, so the photo request goes to the fake
            // that holds the picture.
            GameHost(http).Services.Social = social;
        });
        using var _ = game;

        Assert.Same(picture, Rows(dialog)[0].Photo.Sprite);
        Assert.Contains(game.Headless.Log!.Entries, e => e.Message == "Got Picture 100 x 100");
        Assert.False(FacebookData.FriendImages.ContainsKey("66")); // the ranking only shows it
    }

    /// <summary>
    /// Ignores its argument and returns the current host. The routes callbacks need it because they
    /// run inside AskAbout, before the caller has received the game.
    /// </summary>
    private static PowderRun.Engine.GameHost GameHost(object _) => PowderRun.Engine.GameHost.Current;

    /// <summary>
    /// Two names are joined by " and ". From three on, every name but the last carries a comma and
    /// a space and " and " follows, so two spaces stand before "and".
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "Al" }, "Al")]
    [InlineData(new[] { "Bo", "Al" }, "Bo and Al")]
    [InlineData(new[] { "Bo", "Al", "Cy" }, "Bo, Al,  and Cy")]
    [InlineData(new[] { "Bo", "Al", "Cy", "Di" }, "Bo, Al, Cy,  and Di")]
    public void OvertakenNamesAreJoinedAsWritten(string[] names, string text) =>
        Assert.Equal(text, BeatenFriends.Join(names));

    /// <summary>
    /// In these cases the friends chosen hold exactly the rank after the player's, and only if the
    /// player moved up. Going from 3 to 2 picks both friends on 3; going from 5 to 3 would need a
    /// friend on 4, and there is none.
    /// </summary>
    [Theory]
    [InlineData(2, 3, new[] { 1, 3, 3 }, "Bo,Al")] // moved up: both friends just below
    [InlineData(2, 2, new[] { 1, 3, 3 }, "")]      // the same rank as before: nobody
    [InlineData(1, 100, new[] { 2, 4 }, "Bo")]     // first time ranked and first
    [InlineData(3, 5, new[] { 1, 2 }, "")]         // moved up, but nobody right below
    public void OvertakenFriendsAreThoseRightBelowTheNewRank(int myRank, int lastRank, int[] ranks, string expected)
    {
        // Ranks and names run in parallel. With three ranks the first friend stands above the
        // player, so "Xi" takes that place and must not appear in the result.
        var names = new[] { "Bo", "Al", "Cy" }.Take(ranks.Length).ToList();
        if (ranks.Length == 3)
            names = ["Xi", "Bo", "Al"];
        Assert.Equal(expected, string.Join(",", BeatenFriends.Collect(myRank, lastRank, ranks, names)));
    }

    /// <summary>
    /// Starts a race on slope 8 for a connected player and shows the ranks at once, without
    /// driving. The answer "fail" makes the requests fail; any other text is returned as the
    /// server's answer. lastRank is the rank the board compares with.
    /// </summary>
    private static RaceHarness Board(string answer, int lastRank = 100)
    {
        var race = RaceHarness.Start(8, () =>
        {
            SocialFixture.Connect(("11", "Ann"), ("22", "Bo"), ("33", "Al"), ("44", "Cy"));
            GlobalVars.LastCourseRank = lastRank;
        });
        if (answer == "fail")
            race.Headless.Http!.RouteError("", "connection refused");
        else
            race.Headless.Http!.Route("", answer);
        race.Game.ShowRanks();
        return race;
    }

    [Fact]
    public void RowsSlidingInAreDrawnClippedToTheBoardsWindowNotPastItsLeftEdge()
    {
        var race = Board("2~1~11~40~3~2~55~55~1~");
        race.RunFor(0.3f); // the first row's rank and name are on their way in from the left
        var calls = race.Headless.Recording!.Calls.ToList();

        // Finds the nearest clip opened before the text was drawn, then requires the next clip
        // closed after that opening to come later than the text. Only then was the text drawn
        // inside the clip.
        int drawn = calls.FindIndex(c => c.Kind == DrawCallKind.Text && c.TextValue == "#1");
        Assert.True(drawn >= 0, "the first row's rank was not drawn");
        int open = calls.FindLastIndex(drawn, c => c.Kind == DrawCallKind.PushClip);
        Assert.True(open >= 0 && calls.FindIndex(open, c => c.Kind == DrawCallKind.PopClip) > drawn, "the row is drawn outside any clip");
        var clip = calls[open];
        // the clip lies within the window (640 wide), centred on it: nothing shows left of its edge
        Assert.InRange(clip.Size.X, 500, 640);
        Assert.Equal(0, clip.Position.X, 1);
    }

    private static UI_EndGameRanks RanksOf(RaceHarness race) => race.Game.EndGameRanks.GetComponent<UI_EndGameRanks>()!;

    [Fact]
    public void TheBoardShowsTheTopThreeAndThePlayerOneSecondApart()
    {
        // Five records for four bars: the player is fourth, and Cy in fifth place gets no bar but
        // still counts among the friends' ranks.
        var race = Board("5~1~11~40~3~2~22~45~3~3~33~50~2~4~55~55~1~5~44~101~0~");
        var bars = RanksOf(race).Bars;
        // Resting positions are read before the first frame, while the slide has not yet moved the
        // bars.
        var homes = bars.Select(b => b.RankBar.LocalPosition.X).ToArray();

        Assert.Contains(race.Headless.Http!.Requests, url => url.EndsWith(Ranked + "?ID=55&Course=8&FriendsList='11'~'22'~'33'~'44'~", StringComparison.Ordinal));
        race.Step();
        Assert.Equal(["Ann", "Bo", "Al", "Me"], bars.Select(b => b.PlayerName.Value));
        Assert.Equal(["#1", "#2", "#3", "#4"], bars.Select(b => b.RankNumber.Value));
        Assert.Equal(["0:40", "0:45", "0:50", "0:55"], bars.Select(b => b.Time.Value));
        Assert.Same(SocialFixture.MyPhoto, bars[3].Photo.Sprite);

        // row k's rank part comes in after k seconds, sliding 250 units in half a second; then its person part
        for (int k = 0; k < 4; k++)
        {
            // Each round lasts 0.1 + 0.5 + 0.4 = 1 s, so round k starts about k seconds in. At
            // even speed the bar has covered 50 of its 250 units here, which is the middle of the
            // range below.
            race.RunFor(0.1f);
            Assert.True(bars[k].RankBar.ActiveSelf, $"row {k} after {k} s");
            Assert.InRange(bars[k].RankBar.LocalPosition.X, homes[k] - 250, homes[k] - 150);
            Assert.False(bars[k].PlayerBar.ActiveSelf);
            if (k < 3)
                Assert.False(bars[k + 1].RankBar.ActiveSelf, $"row {k + 1} before {k + 1} s");
            race.RunFor(0.5f);
            Assert.Equal(homes[k], bars[k].RankBar.LocalPosition.X, 0.01f);
            Assert.True(bars[k].PlayerBar.ActiveSelf);
            race.RunFor(0.4f);
        }
        Assert.Equal(4, RanksOf(race).MyRank);
        // The friends' list leaves out the player's own rank, 4.
        Assert.Equal([1, 2, 3, 5], RanksOf(race).FriendRanks);
        // no rank in the dialog before (100): the friend just below counts as overtaken
        Assert.Equal("You beat the best times of Cy!", race.Window<UI_BeatFriend>("BeatFriendWindow").Message.Value);
    }

    /// <summary>
    /// From 3 to 2 passes both friends tied on 3, and from 100 to 1 passes Cy on 2. Staying on 2
    /// passes nobody, and neither does moving up with no friend in the ranking.
    /// </summary>
    [Theory]
    [InlineData(3, "4~1~11~40~3~2~55~45~3~3~22~50~2~3~33~50~2~", "Bo and Al")]
    [InlineData(100, "2~1~55~40~3~2~44~101~3~", "Cy")]
    [InlineData(2, "4~1~11~40~3~2~55~45~3~3~22~50~2~3~33~50~2~", null)]
    [InlineData(3, "1~1~55~40~3~", null)]
    public void MovingUpPastFriendsOpensTheBragWindow(int lastRank, string answer, string? beaten)
    {
        var race = Board(answer, lastRank);
        race.RunFor(0.2f);

        var brag = race.Window<UI_BeatFriend>("BeatFriendWindow");
        Assert.Equal(beaten is not null, brag.Element.ActiveSelf);
        if (beaten is not null)
            Assert.Equal("You beat the best times of " + beaten + "!", brag.Message.Value);
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("0")]
    public void ABoardWithoutAnswerShowsNoRowsAndNamesNobody(string answer)
    {
        var race = Board(answer, lastRank: 3);
        // Four seconds is past the start of the last row, so rows that were merely late would show
        // by now.
        race.RunFor(4f);

        Assert.All(RanksOf(race).Bars, b => Assert.False(b.Element.ActiveSelf));
        Assert.False(race.Window<UI_BeatFriend>("BeatFriendWindow").Element.ActiveSelf);
        Assert.Equal(answer == "fail", race.Headless.Log!.Entries.Any(e => e.Message == "connection refused"));
        // a failed request says so on the board instead of leaving it blank
        Assert.Equal(answer == "fail" ? UI_PlayLevel.RankingUnavailableText : "", RanksOf(race).Status!.Value);
    }

    [Fact]
    public void AConnectedPlayersRaceEndsOnTheBoardAndNextGoesBackToTheSlopes()
    {
        var race = Board("1~1~55~40~3~");
        race.RunFor(1f);
        Assert.True(race.Game.EndGameRanks.ActiveSelf);
        Assert.True(race.Headless.Click(race.ButtonAt("Board/EndGameRanks/Window/NextButton")));
        // The click only asks for the change of screen; two frames let it take place.
        race.Step(2);
        Assert.Equal(PowderRun.Race.GameController.SelectScreen, race.ScreenName);
    }
}
