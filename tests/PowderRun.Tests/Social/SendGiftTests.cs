/*
 * Covers gifts going out: the menu's send button, the window with one row per friend, Send to All
 * with its confirmation and summary, sending back a received gift, and the background retry.
 * Connected builds a logged-in menu with three friends, scripted random draws and default server
 * answers, and OpenWindow clicks through to the window. Most tests then compare the row texts from
 * States with the requests collected by Sent. The last two need less: one calls the summary
 * directly, the other checks the saved waiting time across a restart.
 */
using PowderRun.Content;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Engine.Social;
using PowderRun.Tests.Screens;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Social;

/// <summary>Gifts sent: the send button, the window's rows by the allowance, Send to All and what it says, the background sender.</summary>
[Collection(PlayerStateCollection.Name)]
public class SendGiftTests
{
    /// <summary>
    /// Kept without the server address, so it can be searched for in recorded requests and, behind
    /// Server, used as a route. The friend's ID follows directly, which lets a route single out one
    /// friend.
    /// </summary>
    private const string SendOne = "ForGames/FloeGlider/SendGift.php?ID=55&ToID=";

    /// <summary>Hands out the scripted draws for the extra's chance (0 to 99) and number (0 to 1); 0 for anything else.</summary>
    private sealed class ExtraDraws(int[] chances, int[] numbers) : PowderRun.Engine.IRandom
    {
        /// <summary>
        /// The two lists advance independently and wrap around at their end, so a single value
        /// answers every draw of its kind. The bounds of the call decide which list is used.
        /// </summary>
        private int _chance;
        private int _number;

        public int Range(int minInclusive, int maxExclusive) => (minInclusive, maxExclusive) switch
        {
            (0, 100) => chances[_chance++ % chances.Length],
            (0, 2) => numbers[_number++ % numbers.Length],
            _ => minInclusive,
        };
    }

    private const string Server = "http://127.0.0.1:5080/";
    private const string GiftsSentPath = Server + "ForGames/PowderRun/GiftsSentGet.php?ID=55";

    /// <summary>
    /// By default nobody has been sent anything, each send is answered as made, and a chance draw
    /// of 99 gives no extra. The caller's routes are added after these and can single out one
    /// friend. The select screen is loaded last, once friends and login are set.
    /// </summary>
    private static MenuHost Connected(bool friends = true, bool loggedIn = true, int[]? chances = null, int[]? numbers = null,
        string giftsSent = "0", Action<PowderRun.Engine.Platform.FakeHttp>? routes = null)
    {
        var game = new MenuHost();
        game.Host.Services.Social = new FakeSocialNetwork { CurrentAccessToken = loggedIn ? FakeSocialNetwork.Token("55") : null };
        game.Host.Services.Random = new ExtraDraws(chances ?? [99], numbers ?? [0]);
        var http = game.Headless.Http!;
        http.Route("", "0").Route(GiftsSentPath, giftsSent).Route(Server + SendOne, "1");
        routes?.Invoke(http);
        game.Headless.Step(MenuHost.Dt);
        if (friends)
            SocialFixture.Connect(("11", "Ann"), ("22", "Bo"), ("33", "Al"));
        else
            SocialFixture.Connect();
        FacebookData.LoggedIn = loggedIn;
        game.Host.Screens.Load(SelectScreen.Name);
        game.Headless.Step(MenuHost.Dt);
        return game;
    }

    private static SendGiftsButton Button(MenuHost game) => game.Headless.Find("Select/Top/SendGifts")!.GetComponent<SendGiftsButton>()!;

    /// <summary>
    /// Returns what follows "ToID=", five characters long, so an entry such as
    /// 22&amp;Lives=1&amp;ExtraID=0&amp;ExtraCount=0 shows both the friend and the contents.
    /// </summary>
    private static List<string> Sent(MenuHost game) =>
        game.Headless.Http!.Requests.Where(u => u.Contains(SendOne, StringComparison.Ordinal))
            .Select(u => u[(u.IndexOf("ToID=", StringComparison.Ordinal) + 5)..]).ToList();

    /// <summary>
    /// The step before the click lets the button catch up with the friends and the login; the run
    /// after it covers the show animation and the answer on gifts already sent.
    /// </summary>
    private static SendGiftsToFriends OpenWindow(MenuHost game)
    {
        game.Headless.Step(MenuHost.Dt);
        Assert.True(game.Headless.Click(Button(game).Button!));
        game.Run(0.5f);
        return game.Get<SendGiftsToFriends>();
    }

    /// <summary>
    /// Puts a row into one string, with [Send] standing for a visible button. A failed row has
    /// both, and reads "To: Bo: [Send]Not sent".
    /// </summary>
    private static string[] States(SendGiftsToFriends window) =>
        window.Rows.Select(r => r.TEXT_To.Value + ": " + (r.SendButton!.ActiveSelf ? "[Send]" : "") + r.TEXT_State!.Value).ToArray();

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]  // no friends
    [InlineData(true, false, false)]  // the client is not logged in
    public void ANewPlayerWithFriendsCanSendAtOnce(bool friends, bool loggedIn, bool clickable)
    {
        using var game = Connected(friends, loggedIn);
        // the start-up wait of the old single allowance no longer holds anyone back
        Assert.True(FacebookData.NextGiftingTimeStamp > GlobalVars.LocalNow());
        game.Headless.Step(MenuHost.Dt);
        // The ready text is expected in all three cases; only whether the button can be pressed
        // depends on friends and login.
        Assert.Equal(SendGiftsButton.ReadyText, Button(game).TimerText.Value);
        Assert.Equal(clickable, Button(game).Button!.Interactable);
    }

    /// <summary>
    /// The answer is a count followed by pairs that begin with a friend's ID. The third case
    /// announces two pairs but holds one and a stray letter, so the whole list is dropped with a
    /// warning and even Bo can be sent to.
    /// </summary>
    [Theory]
    [InlineData("1~22~3600", new[] { "To: Ann: [Send]", "To: Bo: Sent today", "To: Al: [Send]" }, false)]
    [InlineData("0", new[] { "To: Ann: [Send]", "To: Bo: [Send]", "To: Al: [Send]" }, false)]
    [InlineData("2~22~5~x", new[] { "To: Ann: [Send]", "To: Bo: [Send]", "To: Al: [Send]" }, true)] // not a list
    [InlineData("3~11~9~22~9~33~9", new[] { "To: Ann: Sent today", "To: Bo: Sent today", "To: Al: Sent today" }, false)]
    public void EachRowSaysSentTodayOrOffersSendAsTheServersListHasIt(string answer, string[] rows, bool warned)
    {
        using var game = Connected(giftsSent: answer);
        var window = OpenWindow(game);

        Assert.Equal(rows, States(window));
        Assert.Equal(rows.Any(r => r.EndsWith("[Send]", StringComparison.Ordinal)), window.OpenAllButton.ActiveSelf);
        Assert.Equal(warned, game.Headless.Log!.Warnings.Any(w => w.StartsWith("Gifts sent: ", StringComparison.Ordinal)));
        Assert.Equal(1f, window.Element.Find("Window")!.LocalScale.X, 0.001f); // the show clip has played
    }

    /// <summary>
    /// Traces one full round. Bo is left out because the server already lists him, so tries go to
    /// Ann and Al. Ann's is made and her draw of 24 wins an extra, sent as a request of its own
    /// with Lives=0 and ExtraID=2, from the number draw of 1 plus one. Al's is answered with 0,
    /// meaning none was made.
    /// </summary>
    [Fact]
    public void SendToAllAsksSendsOnlyWhereTheAllowanceIsLeftAndSaysExactlyWhatTheServerMade()
    {
        // a draw of 24 gives an extra, 25 none; the extra's number is the second draw plus one
        using var game = Connected(chances: [24, 25], numbers: [1], giftsSent: "1~22~3600",
            routes: http => http.Route(Server + SendOne + "33&Lives=1", "0"));
        var window = OpenWindow(game);
        int lives = GlobalVars.Lives;

        Assert.True(game.Headless.Click(window.OpenAllButton.GetComponent<Button>()!));
        game.Run(0.6f);
        var confirm = game.OnlyBox();
        Assert.Equal(SendGiftsToFriends.ConfirmTitle, confirm.Title!.Value);
        // Pressing the button only asks; nothing may leave before the confirmation is answered.
        Assert.Empty(Sent(game));
        game.Answer(confirm, ok: true);
        game.Run(1f);

        // Bo had one already; Al's answer says the server made none; Ann's try was made and drew an extra
        Assert.Equal(["11&Lives=1&ExtraID=0&ExtraCount=0", "33&Lives=1&ExtraID=0&ExtraCount=0", "11&Lives=0&ExtraID=2&ExtraCount=1"], Sent(game));
        Assert.Equal("Sent a try to Ann.\nAl already has one from you today.", window.LastSummary);
        // The answered confirmation may still be closing, so the box that is neither closing nor
        // removed is the one with the result.
        var told = game.Boxes().Single(b => !b.IsClosing && !b.Element.IsRemoved);
        Assert.Equal(SendGiftsToFriends.DoneTitle, told.Title!.Value);
        Assert.Equal(window.LastSummary, told.Message!.Value);
        Assert.Equal(["To: Ann: Sent today", "To: Bo: Sent today", "To: Al: Sent today"], States(window));
        Assert.False(window.OpenAllButton.ActiveSelf);
        Assert.Equal(lives, GlobalVars.Lives); // sending costs nothing
        // Send to All goes friend by friend through the single-gift request, which is what lets
        // the summary tell the outcomes apart.
        Assert.DoesNotContain(game.Headless.Http!.Requests, u => u.Contains("SendGiftsToFriends.php", StringComparison.Ordinal));
    }

    [Fact]
    public void ADeclinedSendToAllSendsNothing()
    {
        using var game = Connected();
        var window = OpenWindow(game);
        Assert.True(game.Headless.Click(window.OpenAllButton.GetComponent<Button>()!));
        game.Run(0.6f);
        game.Answer(game.OnlyBox(), ok: false);
        game.Run(1f);

        Assert.Empty(Sent(game));
        // Declining must use up no allowance: all three rows can still send and the button stays
        // visible.
        Assert.Equal(3, window.Rows.Count(r => r.CanSend));
        Assert.True(window.OpenAllButton.ActiveSelf);
    }

    [Fact]
    public void ATryThatDidNotReachTheServerIsSentAgainInTheBackgroundAndNothingElseIs()
    {
        // Bo's request fails because the server is down, Al's because the server rejects it. Both
        // rows say so, but only the first kind is worth repeating.
        using var game = Connected(routes: http => http.RouteError(Server + SendOne + "22&", "server down")
            .RouteError(Server + SendOne + "33&", "HTTP 400 Bad Request"));
        var window = OpenWindow(game);
        foreach (var row in window.Rows)
            row.Send();
        game.Run(0.5f);
        // The replacement only swaps button and text for the two failed rows, so that the expected
        // strings read in the order of the outcome.
        Assert.Equal(["To: Ann: Sent today", "To: Bo: Not sent[Send]", "To: Al: Not sent[Send]"],
            States(window).Select(s => s.Replace(": [Send]Not sent", ": Not sent[Send]", StringComparison.Ordinal)));
        // Al is absent: a rejected request is not queued, though his row still lets the player try
        // by hand.
        Assert.Equal(["22"], GiftsSent.Pending);

        // five minutes later the background sender sends Bo's try again, and only that
        game.Headless.Http!.Route(Server + SendOne + "22&", "1");
        int before = Sent(game).Count;
        // 31 steps of 10 seconds make 310, just past the five-minute interval. The same wait
        // further down shows that a delivered try is not sent once more.
        game.Headless.Step(10f, 31);
        Assert.Equal(["22&Lives=1&ExtraID=0&ExtraCount=0"], Sent(game).Skip(before));
        Assert.Empty(GiftsSent.Pending);
        Assert.False(GiftsSent.CanSend("22"));
        game.Headless.Step(10f, 31);
        Assert.Equal(before + 1, Sent(game).Count);
    }

    [Fact]
    public void AFriendsGiftOnceOpenedCanBeSentBackAndTheMakersCannot()
    {
        using var game = Connected(routes: http => http
            .Route(Server + "ForGames/PowderRun/GetGifts.php?ID=55", "2~(ID=17)(From=11)(Type=0)(Quanity=1)~(ID=18)(From=-1)(Type=0)(Quanity=3)")
            .Route(Server + "ForGames/PowderRun/OpenGift.php", "OK"));
        // Set by hand just before the click, because the default route answers the count poll with
        // 0.
        GlobalVars.GiftCount = 2;
        game.Get<UI_CourseSelect>().CLICK_Gifts();
        game.Run(1.5f);
        var window = game.Headless.FindComponents<OpenGiftsFromFriends>().Single(w => !w.Element.IsRemoved);
        window.CLICK_OpenAll();
        game.Run(0.3f);

        // The maker's row has gone after opening, while the friend's remains to offer the return
        // gift.
        var row = Assert.Single(window.Panel.Children, c => !c.IsRemoved).GetComponent<FriendGift>()!;
        Assert.Equal("11", row.FromID);
        Assert.Equal(FriendGift.OpenedText, row.TEXT_Description.Value);
        Assert.True(game.Headless.Click(row.SendBackButton!.GetComponent<Button>()!));
        game.Run(0.3f);
        // Sending back is an ordinary one-try send to the friend, so it uses the same request as
        // the send window.
        Assert.Equal(["11&Lives=1&ExtraID=0&ExtraCount=0"], Sent(game));
        Assert.Equal(FriendGift.SentBackText, row.TEXT_Description.Value);
        // The row keeps its confirmation text for a moment and is removed within these two
        // seconds.
        game.Run(2f);
        Assert.True(row.Element.IsRemoved);
    }

    /// <summary>
    /// In each case the digit picks a name and the letter an outcome. The summary is ordered by
    /// outcome and not by input: sent, then already sent, then failed. Up to two names are written
    /// out, so four become two names and "2 more".
    /// </summary>
    [Theory]
    [InlineData("1:S", "Sent a try to Ann.")]
    [InlineData("1:S,2:S,3:S,4:S", "Sent a try to Ann, Bo and 2 more.")]
    [InlineData("1:A,2:A", "No try was sent.\nAnn and Bo already have one from you today.")]
    [InlineData("1:S,2:F,3:A", "Sent a try to Ann.\nAl already has one from you today.\nBo was not reached: the game will send again later.")]
    public void TheSummaryNamesEachOutcome(string outcomes, string summary)
    {
        // The first entry is unused, so the digits in the cases can start at 1.
        string[] names = ["", "Ann", "Bo", "Al", "Cy"];
        var list = outcomes.Split(',').Select(o => (names[o[0] - '0'], o[2] switch
        {
            'S' => GiftSendOutcome.Sent,
            'A' => GiftSendOutcome.AlreadySent,
            _ => GiftSendOutcome.Failed,
        })).ToList();
        Assert.Equal(summary, SendGiftsToFriends.Summary(list));
    }

    [Theory]
    [InlineData(null, 20 * 3600)]   // first start: the wait begins now and is kept
    [InlineData(-60, -60)]          // a saved time is read back, even one already passed
    [InlineData(5 * 3600, 5 * 3600)]
    [InlineData(90 * 3600, 20 * 3600)] // a clock turned back: never more than one cooldown
    public void TheWaitRunsAcrossRestarts(int? savedSecondsAhead, int secondsAhead)
    {
        var settings = new PowderRun.Engine.Platform.MemorySettingsStore();
        using var game = new MenuHost(settings: settings);
        var now = GlobalVars.LocalNow();
        // Must be written before the first step, which is when the game reads it. A null case
        // leaves the store empty, as on a first start.
        if (savedSecondsAhead is { } saved)
            settings.SetString(SaveKeys.NextGiftingTimeStamp, SaveCodec.TicksText(now.AddSeconds(saved)));
        game.Headless.Step(MenuHost.Dt);

        // The saved time is kept unless it lies more than 20 hours ahead: 5 hours stays 5, a
        // minute ago stays a minute ago, and 90 hours is cut to 20.
        Assert.Equal(now.AddSeconds(secondsAhead), FacebookData.NextGiftingTimeStamp);
        Assert.NotNull(settings.GetString(SaveKeys.NextGiftingTimeStamp));
    }
}
