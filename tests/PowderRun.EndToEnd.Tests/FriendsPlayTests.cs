/*
 * Plays the headless game against a running FriendsServer and checks both ends: what the screens
 * show, and what the server's pages and lists say afterwards. xUnit creates a new instance for
 * each test case, so each has its own server, demo friends and folder. A test calls SignedIn,
 * loads a screen with On, then runs frames with RunUntil or RunFor, because the game takes in
 * answers only while frames run. GlobalVars, FacebookData and DeploymentSettings.Current are
 * static and reset by GameSession, so two sessions alive at once would overwrite each other's
 * state.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Net;
using PowderRun.Content;
using PowderRun.Engine.UI;
using PowderRun.Race;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Testing.Web;
using PowderRun.Toolkit;

namespace PowderRun.EndToEnd.Tests;

/// <summary>
/// Rankings, gifts, sending and sharing, by the headless game against the real server with its demo
/// players (Ann, Ben and Cleo, friends of every account, with times on the first slopes).
/// </summary>
public sealed class FriendsPlayTests : IAsyncLifetime
{
    /// <summary>
    /// Shared by the game's sign-in and the later browser sign-in, which is how a test can open the
    /// new player's own feed.
    /// </summary>
    private const string Password = "snowfall-42";

    private readonly string _root = Directory.CreateTempSubdirectory("powderrun-e2e-play-").FullName;
    private FriendsServer _server = null!;

    public async Task InitializeAsync() => _server = await FriendsServer.StartAsync();

    public async Task DisposeAsync()
    {
        // A test may already have stopped the server; StopAsync then returns at once and only the
        // data folder is left to delete.
        await _server.DisposeAsync();
        // Works because the test's own using has disposed the GameSession by now, which closes the
        // debug log kept under this folder.
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>A new player signed in from the title screen, with the three demo friends known.</summary>
    private GameSession SignedIn(string firstName, bool verboseLog = false)
    {
        // The user name is the first name in lower case, so the player made as Dora signs in to
        // the web pages as "dora".
        var browser = new ScriptedBrowser(_server.Address, ScriptedBrowser.NewPlayer(firstName, firstName.ToLowerInvariant(), Password));
        var game = new GameSession(Path.Combine(_root, firstName), _server.Address, browser, verboseLog: verboseLog).OnTitle();
        var title = game.Headless.FindComponent<TitleScreen>()!;
        Assert.True(game.RunUntil(() => title.FacebookConnectButton!.ActiveSelf), "the connect button never showed");
        title.BUTTON_CLICK_FacebookConnect();
        // Both parts are needed: the rankings and gifts tested later depend on the player's id and
        // on the three friends. If the wait runs out, the browser's own failure is reported before
        // the game's log.
        Assert.True(game.RunUntil(() => GlobalVars.FacebookID != "" && FacebookData.Friends.Count == 3),
            browser.Failure?.ToString() ?? game.LogText);
        return game;
    }

    /// <summary>
    /// Loads a screen and steps frames until its component exists, so callers get a component they
    /// can use at once. It fails with the screen's name after RunUntil's default 60 seconds.
    /// </summary>
    private static T On<T>(GameSession game, string screen) where T : class
    {
        game.Host.Screens.Load(screen);
        Assert.True(game.RunUntil(() => game.Headless.FindComponent<T>() is not null), "no " + screen);
        return game.Headless.FindComponent<T>()!;
    }

    // a record stored as the operator's demo seeding stores one: shown to friends as a replayed run's would be
    private Task SendScore(GameSession game, int slope, int time, int trophy) =>
        _server.Services.GetRequiredService<PowderRun.Server.Storage.IGameStore>().SendScoreAsync(
            game.Network.CurrentAccessToken!.UserId, new PowderRun.Server.Storage.SlopeScore(slope, time, trophy));

    /// <summary>A browser signed in to the network's pages as <paramref name="userName"/>.</summary>
    private async Task<FormBrowser> SignedInBrowser(string userName, string password)
    {
        // Ownership passes to the caller, who has to dispose the browser.
        var browser = new FormBrowser(_server.Address);
        await browser.OpenAsync("feed");
        await browser.SubmitAsync("/account/signin", new Dictionary<string, string> { ["username"] = userName, ["password"] = password });
        return browser;
    }

    /// <summary>
    /// Decoding turns entities such as an encoded apostrophe into plain characters but leaves the
    /// tags, so tests can match both shown text and markup like "Fay&lt;/strong&gt;".
    /// </summary>
    private static async Task<string> Page(FormBrowser browser, string path) =>
        WebUtility.HtmlDecode((await browser.OpenAsync(path.TrimStart('/'))).Body);

    /// <summary>A page of the network as <paramref name="userName"/> sees it in the browser.</summary>
    private async Task<string> PageAs(string userName, string password, string path)
    {
        // Signs in afresh on each call, so demo players can be looked at one after another without
        // sharing a session.
        using var browser = await SignedInBrowser(userName, password);
        return await Page(browser, path);
    }

    /// <summary>
    /// Runs the same ranking dialog twice and compares the logs: friend ids have to appear in the
    /// verbose one, while ids and first names have to be absent from the ordinary one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLogNamesNoFriendUnlessAskedToBeVerbose(bool verbose)
    {
        using var game = SignedIn(verbose ? "Vera" : "Quinn", verbose);
        var friendIds = FacebookData.Friends.Select(f => (string)f["id"]).ToList();
        var select = On<UI_CourseSelect>(game, SelectScreen.Name);
        select.AskToPlay(2);
        var dialog = select.PlayLevel!;
        // the three friends ranked on slope 2, with their pictures
        Assert.True(game.RunUntil(() => dialog.FriendsScoresPanel!.Children.Count >= 3), game.LogText);
        // Rows come before their pictures, so the rows are collected first and the picture is
        // awaited separately below.
        var rows = dialog.FriendsScoresPanel!.Children.Select(c => c.GetComponent<FriendsScoreWindow>()!).ToList();
        Assert.Equal("Ann", rows[0].Name.Value);
        Assert.True(game.RunUntil(() => rows[0].Photo.Sprite?.Size.X == 100), "a friend's picture never came");

        string log = game.LogText;
        // Shows that the log was really written; without this, an empty log would pass the check
        // for absent names.
        Assert.Contains("Logged in", log);
        string[] named = [.. friendIds, GlobalVars.FacebookID, "Ann", "Ben", "Cleo"];
        // The pattern matches whole words and respects case, so "Ann" is found in "Ann sent" but
        // not in "Announce". Verbose mode is held only to the ids, not to the names.
        if (verbose)
            Assert.All(friendIds, id => Assert.Contains(id, log));
        else
            Assert.All(named, word => Assert.DoesNotMatch($@"\b{word}\b", log));
    }

    /// <summary>
    /// Follows one player through two boards on the same slope: first in fourth place with nobody
    /// overtaken, then in second after a faster time, which opens the brag window and leads to a
    /// shared post.
    /// </summary>
    [Fact]
    public async Task TheDialogListsTheRankingAndTheBoardSlidesItInAndNamesTheFriendsOvertaken()
    {
        using var game = SignedIn("Dora");
        // slope 2: Ann 0:55, Cleo 0:58, Ben 1:01, and Dora 1:02
        await SendScore(game, 2, 102, 1);
        GlobalVars.Lives = 3;
        var select = On<UI_CourseSelect>(game, SelectScreen.Name);
        select.AskToPlay(2);
        var dialog = select.PlayLevel!;
        Assert.True(game.RunUntil(() => dialog.FriendsScoresPanel!.Children.Count == 4), game.LogText);

        var rows = dialog.FriendsScoresPanel!.Children.Select(c => c.GetComponent<FriendsScoreWindow>()!).ToList();
        Assert.Equal(["#1", "#2", "#3", "#4"], rows.Select(r => r.Rank.Value));
        Assert.Equal(["Ann", "Cleo", "Ben", "Dora"], rows.Select(r => r.Name.Value));
        // A stored time is written as its clock digits, not as a total of seconds: the 102 sent
        // for Dora reads 1:02, whereas 102 seconds would be 1:42. Comparing the numbers still
        // sorts them correctly, as 55 < 58 < 101 < 102.
        Assert.Equal(["0:55", "0:58", "1:01", "1:02"], rows.Select(r => r.Score.Value));
        Assert.Equal([true, true, true, false], rows.Select(r => r.Trophy.Element.ActiveSelf)); // gold, gold, silver, complete
        // Ben holds the silver, and his row has to use the very sprite object at index 0 of its
        // own list.
        Assert.Same(rows[2].Trophies[0], rows[2].Trophy.Sprite);
        // Listing the ranking in the dialog also records the player's place. The first board finds
        // her fourth again, so no brag is due there.
        Assert.Equal(4, GlobalVars.LastCourseRank);
        Assert.True(game.RunUntil(() => rows[0].Photo.Sprite?.Size.X == 100), "a friend's picture never came");

        // the board: the top three and Dora fourth, a row a second
        GlobalVars.PlayLevel = 2;
        var race = On<GameController>(game, GameScreen.Name);
        race.ShowRanks();
        var bars = race.EndGameRanks.GetComponent<UI_EndGameRanks>()!.Bars;
        // Holds the game time at which each bar was first seen; null means not seen yet.
        var shownAt = new float?[4];
        // The condition also does the sampling: RunUntil calls it after each frame, and ??= keeps
        // the first time a bar was visible and ignores later frames. The wait ends once the fourth
        // bar has a time.
        Assert.True(game.RunUntil(() =>
        {
            for (int k = 0; k < 4; k++)
                shownAt[k] ??= bars[k].RankBar.ActiveInHierarchy ? game.Host.Time.Time : null;
            return shownAt[3] is not null;
        }), game.LogText);
        // Bar k is due k seconds after the first, so the third (k = 2) has to appear between 1.95
        // and 2.1 seconds later. The upper margin of 0.1 is six frames of 1/60 second.
        for (int k = 1; k < 4; k++)
            Assert.InRange(shownAt[k]!.Value - shownAt[0]!.Value, k - 0.05f, k + 0.1f);
        Assert.Equal(["Ann", "Cleo", "Ben", "Dora"], bars.Select(b => b.PlayerName.Value));
        Assert.Equal("#4", bars[3].RankNumber.Value);
        // An absence proves little at once, so the game runs on a little to give a wrongly opened
        // window time to show.
        game.RunFor(0.3);
        Assert.False(game.Headless.Find("BeatFriendWindow")!.ActiveSelf); // still fourth: nobody overtaken

        // a faster run: 0:57 puts Dora second, past Cleo
        await SendScore(game, 2, 57, 2);
        // The screen is loaded again for the new result, so the controller and the brag window are
        // looked up anew instead of reusing those of the first board.
        race = On<GameController>(game, GameScreen.Name);
        race.ShowRanks();
        var brag = game.Headless.Find("BeatFriendWindow")!.GetComponent<UI_BeatFriend>()!;
        Assert.True(game.RunUntil(() => brag.Element.ActiveSelf), game.LogText);
        // The expected text names Cleo, the friend directly below Dora's new second place,
        // although 0:57 also beats Ben's 1:01.
        Assert.Equal("You beat the best times of Cleo!", brag.Message.Value);

        // sharing the brag puts it on Dora's feed, with its picture and link
        Assert.True(game.RunUntil(() => !brag.IsClosing && brag.ShareButton.ActiveInHierarchy));
        game.RunFor(0.6);
        Assert.True(game.Headless.Click(brag.ShareButton.GetComponent<Button>()!));
        using var dora = await SignedInBrowser("dora", Password);
        string feed = "";
        var until = DateTime.UtcNow.AddSeconds(30);
        // The game has to keep running between page reads, or the share would get no frames to
        // finish in. Running out of the 30 seconds throws nothing here; the feed assertions below
        // then fail.
        while (DateTime.UtcNow < until && !feed.Contains("Hey Cleo!", StringComparison.Ordinal))
        {
            game.RunFor(0.2);
            feed = await Page(dora, "/feed");
        }
        // Checked before the feed, so an error logged by the share is reported rather than just a
        // missing post.
        Assert.DoesNotContain("ShareBrag:", game.LogText);
        Assert.Contains("Hey Cleo!", feed);
        Assert.Contains("I beat Cleo on Slope #2 in ZEM Dedaru Powder Run.", feed);
        // the server's own picture and link, as paths of the page's own server
        Assert.Contains("src=\"/ForGames/PowderRun/FacebookShareImages/ZEMSki_Share_None.png\"", feed);
        Assert.Contains("href=\"/ForGames/PowderRun/FacebookLink.php\"", feed);
    }

    /// <summary>
    /// An opened row can still be among the panel's children after its removal, so removed ones are
    /// left out; otherwise the counts would include gifts already gone.
    /// </summary>
    private static List<FriendGift> GiftRows(OpenGiftsFromFriends window) =>
        window.Panel.Children.Where(c => !c.IsRemoved).Select(c => c.GetComponent<FriendGift>()!).ToList();

    /// <summary>
    /// Opens one gift with the server up and one with it down, then brings the server back. Tries
    /// are granted in both cases, but only the first opening reaches the server, so the second gift
    /// is listed again.
    /// </summary>
    [Fact]
    public async Task GiftsAreCountedListedAndOpenedAndAFailedOpenStillGrantsAndComesBack()
    {
        using var game = SignedIn("Eli");
        Assert.True(game.RunUntil(() => GlobalVars.GiftCount == 2), game.LogText); // Ann's and the game's welcome gifts
        var select = On<UI_CourseSelect>(game, SelectScreen.Name);
        var badge = game.Headless.Find("Select/Top/Gifts")!.GetComponent<UI_GiftButton>()!;
        Assert.True(game.RunUntil(() => badge.GiftCounter.ActiveSelf));
        Assert.Equal("2", badge.GiftCount.Value);

        select.CLICK_Gifts();
        var window = game.Headless.FindComponent<OpenGiftsFromFriends>()!;
        Assert.True(game.RunUntil(() => GiftRows(window).Count == 2), game.LogText);
        // False sorts before true, so the sender "-1" goes last and the checks don't depend on the
        // order in which the server lists gifts.
        var rows = GiftRows(window).OrderBy(r => r.FromID == "-1").ToList();
        Assert.Equal(["Ann", "Zemora"], rows.Select(r => r.TEXT_From.Value));
        Assert.Equal(["x 1", "x 2"], rows.Select(r => r.TEXT_Description.Value));

        // The baseline for the sums below: Ann's gift adds 1 and the welcome gift 2, so a player
        // with n tries ends with n + 3.
        int lives = GlobalVars.Lives;
        rows[0].CLICK_Open();
        // a friend's gift, once open, offers to send one back
        Assert.True(game.RunUntil(() => rows[0].SendBackButton!.ActiveSelf));
        Assert.Equal(lives + 1, GlobalVars.Lives);
        Assert.Equal(1, GlobalVars.GiftCount);
        // Asks the server directly with the game's own token, so the lower count is shown to be
        // the server's too and not just the badge's.
        using (var client = _server.Client(game.Network.CurrentAccessToken!.Token))
        {
            string list = await client.GetStringAsync(GameServerRequests.GiftList(_server.Address.AbsoluteUri, GlobalVars.FacebookID));
            Assert.StartsWith("1~", list);
            Assert.Contains("(From=-1)", list);
        }

        // the server goes away: the open fails, the tries are granted and kept all the same
        await _server.StopAsync();
        rows[1].CLICK_Open();
        Assert.True(game.RunUntil(() => rows[1].Element.IsRemoved));
        Assert.Equal(lives + 3, GlobalVars.Lives);
        Assert.Equal(0, GlobalVars.GiftCount);
        // Spoils the value in memory so that Load has to bring it back from the saved game, which
        // shows the granted tries were written to disk.
        GlobalVars.Lives = 0;
        GlobalVars.Load();
        Assert.Equal(lives + 3, GlobalVars.Lives);
        // the window lists again while the server is down: it stays empty and the error is logged
        window.CLICK_ReturnToGame();
        game.RunFor(0.3);
        select.CLICK_Gifts(); // nothing counted: the button explains instead of opening
        game.RunFor(1.5);
        Assert.Contains("warning", game.LogText);

        // back again, the gift the server never marked opened is listed once more
        await _server.RestartAsync();
        // The count fell to 0 when the second gift was opened, and with nothing counted the button
        // shows a message instead of the window, so the test sets a count by hand.
        GlobalVars.GiftCount = 1;
        foreach (var box in game.Headless.FindComponents<MessageBox>())
            box.End(1);
        game.RunFor(1);
        select.CLICK_Gifts();
        // The window closed earlier may still be found, so removed ones are skipped; Single also
        // fails the test if two windows are open.
        window = game.Headless.FindComponents<OpenGiftsFromFriends>().Single(w => !w.Element.IsRemoved);
        Assert.True(game.RunUntil(() => GiftRows(window).Count == 1), game.LogText);
        Assert.Equal("Zemora", GiftRows(window)[0].TEXT_From.Value);
    }

    /// <summary>
    /// Goes through declining, confirming and repeating a send to all friends, checking each
    /// outcome against the notifications page the friends see or the answer the row receives.
    /// </summary>
    [Fact]
    public async Task SendToAllAsksFirstCreatesEveryGiftItReportsAndLeavesNoneToSendTwice()
    {
        using var game = SignedIn("Fay");
        On<UI_CourseSelect>(game, SelectScreen.Name);
        var button = game.Headless.Find("Select/Top/SendGifts")!.GetComponent<SendGiftsButton>()!;
        // a new player sends on the first day
        Assert.True(game.RunUntil(() => button.Button!.Interactable));
        button.CLICK_Send();
        var window = game.Headless.FindComponent<SendGiftsToFriends>()!;
        Assert.True(game.RunUntil(() => window.Rows.Count() == 3 && window.OpenAllButton.ActiveSelf));
        // Sorted before comparing, so the order of the rows on screen is free to change.
        Assert.Equal(["To: Ann", "To: Ben", "To: Cleo"], window.Rows.Select(r => r.TEXT_To.Value).Order());

        // declined: nothing goes out
        window.CLICK_OpenAll();
        Assert.True(game.RunUntil(() => game.Headless.FindComponent<MessageBox>() is not null));
        Assert.Equal(SendGiftsToFriends.ConfirmTitle, game.Headless.FindComponent<MessageBox>()!.Title!.Value);
        game.Headless.FindComponent<MessageBox>()!.CLICK_Cancel();
        game.RunFor(1);
        // After a decline the rows must still be sendable, because the confirmed sending below
        // uses the same window.
        Assert.Equal(3, window.Rows.Count(r => r.CanSend));
        Assert.DoesNotContain("Fay</strong> sent you a try", await PageAs("ann", "demo", "/notifications"));

        // confirmed: every row sends, and the outcome told is what the server made
        window.CLICK_OpenAll();
        // The box just declined may still be around while it closes, so only one that is neither
        // closing nor removed counts as the new question.
        Assert.True(game.RunUntil(() => game.Headless.FindComponents<MessageBox>().Any(b => !b.IsClosing && !b.Element.IsRemoved)));
        game.Headless.FindComponents<MessageBox>().Single(b => !b.IsClosing && !b.Element.IsRemoved).CLICK_OK();
        // The summary marks the end of the whole sending, so the row texts and the friends' pages
        // are read only after it is there.
        Assert.True(game.RunUntil(() => window.LastSummary is not null), game.LogText);
        Assert.StartsWith("Sent a try to ", window.LastSummary);
        Assert.DoesNotContain("already", window.LastSummary);
        Assert.All(window.Rows, r => Assert.Equal(FriendGiftSend.SentText, r.TEXT_State!.Value));
        Assert.False(window.OpenAllButton.ActiveSelf);
        foreach (var friend in new[] { "ann", "ben", "cleo" })
        {
            var notifications = await PageAs(friend, "demo", "/notifications");
            Assert.Contains("Fay</strong> sent you a try", notifications);
            Assert.DoesNotContain("Floe Glider", notifications);
        }

        // a second sending the same day makes nothing, and the rows say so
        var row = window.Rows.First();
        Assert.False(row.CanSend);
        // Clears the game's own record of gifts sent, so the AlreadySent outcome has to come from
        // the server's answer.
        GiftsSent.ResetToInitial();
        row.Send();
        Assert.True(game.RunUntil(() => row.Outcome != GiftSendOutcome.Sending));
        Assert.Equal(GiftSendOutcome.AlreadySent, row.Outcome);
    }

    /// <summary>
    /// Signs in while the server is up, stops it, then visits the selection and race screens to
    /// check that failed requests leave saved values alone and don't block the way onward.
    /// </summary>
    [Fact]
    public async Task WithTheServerStoppedTheScreensKeepWhatTheyHadAndTheErrorsAreLogged()
    {
        using var game = SignedIn("Gus");
        GlobalVars.Lives = 3;
        // Four players can't produce a seventh place, so a 7 found later can only be this value,
        // left untouched.
        GlobalVars.LastCourseRank = 7;
        GlobalVars.Save();
        await _server.StopAsync();

        var select = On<UI_CourseSelect>(game, SelectScreen.Name);
        select.AskToPlay(1);
        game.RunFor(1.5);
        Assert.Empty(select.PlayLevel!.FriendsScoresPanel!.Children);
        Assert.Equal(7, GlobalVars.LastCourseRank);
        GlobalVars.Load();
        Assert.Equal(3, GlobalVars.Lives);

        GlobalVars.PlayLevel = 2;
        var race = On<GameController>(game, GameScreen.Name);
        race.ShowRanks();
        game.RunFor(1.5);
        // With no ranking to show, each bar stays hidden instead of appearing with empty or old
        // content.
        Assert.All(race.EndGameRanks.GetComponent<UI_EndGameRanks>()!.Bars, b => Assert.False(b.Element.ActiveSelf));
        Assert.False(game.Headless.Find("BeatFriendWindow")!.ActiveSelf);
        race.CLICK_NextCourse();
        Assert.True(game.RunUntil(() => game.Headless.FindComponent<UI_CourseSelect>() is not null));

        Assert.Contains(" warning: ", game.LogText);
    }
}
