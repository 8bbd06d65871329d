/*
 * Checks how received gifts travel from the server's count to the player's tries. Connected builds
 * a headless menu with scripted HTTP answers, and GiftWindow goes on from it to click the Gifts
 * button and hand back the open window. The first tests cover the count poller and what it logs,
 * the next one the badge, and the rest the window's rows, opening and closing. GlobalVars and
 * FacebookData are static and shared, so the class belongs to the player-state collection and each
 * setup fills them in again before a test reads them.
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

/// <summary>Gifts received: the count poller, the badge, the gift window's rows and opening them for tries.</summary>
[Collection(PlayerStateCollection.Name)]
public class GiftTests
{
    /// <summary>
    /// These are URL fragments without the server address, so one constant serves both for building
    /// a route and for searching the recorded requests. The ID of 55 has to match the token handed
    /// out in Connected.
    /// </summary>
    private const string Count = "GetGiftCount.php?ID=55";
    private const string List = "GetGifts.php?ID=55";
    private const string Open = "OpenGift.php?ID=";

    /// <summary>
    /// The order matters: the fake network and the routes must be in place before the first step,
    /// because that step already runs the game. Friends, the login flag and the two starting tries
    /// are written after it, and the tries are the base of the sum checked when gifts are opened.
    /// The caller owns the returned game and disposes it.
    /// </summary>
    private static MenuHost Connected(Action<PowderRun.Engine.Platform.FakeHttp> routes, bool loggedIn = true)
    {
        var game = new MenuHost();
        game.Host.Services.Social = new FakeSocialNetwork { CurrentAccessToken = loggedIn ? FakeSocialNetwork.Token("55") : null };
        routes(game.Headless.Http!);
        game.Headless.Step(MenuHost.Dt);
        SocialFixture.Connect(("11", "Ann"), ("22", "Bo"));
        FacebookData.LoggedIn = loggedIn;
        GlobalVars.Lives = 2;
        return game;
    }

    private static void Select(MenuHost game)
    {
        game.Host.Screens.Load(SelectScreen.Name);
        game.Headless.Step(MenuHost.Dt);
    }

    /// <summary>
    /// Counts over the whole life of the game, so a test that waits for another request compares
    /// totals and not differences.
    /// </summary>
    private static int Asked(MenuHost game, string part) => game.Headless.Http!.Requests.Count(u => u.Contains(part, StringComparison.Ordinal));

    [Theory]
    [InlineData("0", 0)]
    [InlineData("4", 4)]
    [InlineData("garbage", 7)] // an unreadable count leaves the last one
    public void TheCountIsAskedEveryFiveMinutesOfRealTime(string body, int counted)
    {
        using var game = Connected(http => http.Route("", "").Route("http://127.0.0.1:5080/ForGames/PowderRun/" + Count, body));
        // Seven matches no valid answer in the cases, so finding it afterwards shows that the
        // unreadable body was ignored and not read as zero.
        GlobalVars.GiftCount = 7;
        // One step sends the request and the next one delivers its answer, which is why the count
        // is checked only after the second.
        game.Headless.Step(MenuHost.Dt);
        Assert.Equal(1, Asked(game, Count));
        game.Headless.Step(MenuHost.Dt);
        Assert.Equal(counted, GlobalVars.GiftCount);
        Assert.Contains(game.Headless.Log!.Entries, e => e.Message.StartsWith("Gifts: ", StringComparison.Ordinal) && e.Message.EndsWith(": " + body, StringComparison.Ordinal));

        // 29 steps of 10 seconds make 290, still short of the 300-second interval; two more make
        // 310 and let exactly one further request out.
        game.Headless.Step(10f, 29);
        Assert.Equal(1, Asked(game, Count));
        game.Headless.Step(10f, 2);
        Assert.Equal(2, Asked(game, Count));
    }

    /// <summary>
    /// Each body would spoil a log in its own way if copied raw: NUL padding, a line break followed
    /// by a false entry, terminal escape codes, and sheer length.
    /// </summary>
    public static TheoryData<string> HostileAnswers => new()
    {
        "4\0\0\0" + new string('\0', 500),
        "4\r\n2027-01-01 00:00:00.000 error: a forged log line",
        "\u001b[2J\u001b[31m4",
        new string('9', 100_000),
    };

    // the log gets the answer's length and a short printable start of it, never the answer itself
    [Theory, MemberData(nameof(HostileAnswers))]
    public void AnAnswerIsLoggedAsAShortPrintableDescription(string body)
    {
        using var game = Connected(http => http.Route("", "").Route("http://127.0.0.1:5080/ForGames/PowderRun/" + Count, body));
        game.Headless.Step(MenuHost.Dt, 2);

        var line = Assert.Single(game.Headless.Log!.Entries, e => e.Message.StartsWith("Gifts: answer", StringComparison.Ordinal)).Message;
        // At most 40 printable ASCII characters of the answer may appear, with an ellipsis allowed
        // after them. The length is that of the full body, so the NUL-padded case reports 504.
        Assert.Matches(@"^Gifts: answer of \d+ characters: [ -~]{0,40}…?$", line);
        Assert.Contains(body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), line);
        // The bound holds for the rest of the log too: no control characters and no entry above
        // 300 characters, whichever component wrote it.
        Assert.All(game.Headless.Log!.Entries, e => Assert.Matches(@"^[^\x00-\x1f]{0,300}$", e.Message));
    }

    [Fact]
    public void AFailedCountIsLoggedAndLeavesTheCount()
    {
        using var game = Connected(http => http.RouteError("", "server down"));
        GlobalVars.GiftCount = 3;
        game.Run(0.1f);
        Assert.Equal(3, GlobalVars.GiftCount);
        Assert.Contains(game.Headless.Log!.Entries, e => e.Message == "server down" && e.Level == PowderRun.Engine.Platform.LogLevel.Warning);
    }

    [Fact]
    public void NothingIsPolledWithoutFriends()
    {
        using var game = Connected(http => http.Route("", "1"));
        // Cleared after the setup because Connected has just added two friends; the login itself
        // stays valid, so the missing friends are the only reason left not to poll.
        FacebookData.Friends.Clear();
        game.Run(0.5f);
        // the progress sync still runs; no gift is asked for or sent
        Assert.DoesNotContain(game.Headless.Http!.Requests, r => r.Contains("Gift", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBadgeFollowsTheCountAndTheButtonWorksOnlyWithGifts()
    {
        using var game = Connected(http => http.Route("", "0"));
        Select(game);
        var badge = game.Headless.Find("Select/Top/Gifts")!.GetComponent<UI_GiftButton>()!;
        var button = badge.Button!;
        game.Run(0.1f);
        Assert.False(badge.GiftCounter.ActiveSelf);
        Assert.False(button.Interactable);

        // Written directly instead of through an answer. The next poll is minutes away, so the
        // routed "0" cannot overwrite it during these steps.
        GlobalVars.GiftCount = 4;
        game.Headless.Step(MenuHost.Dt);
        Assert.True(badge.GiftCounter.ActiveSelf);
        Assert.Equal("4", badge.GiftCount.Value);
        Assert.True(button.Interactable);

        GlobalVars.GiftCount = 3;
        game.Headless.Step(MenuHost.Dt);
        Assert.Equal("3", badge.GiftCount.Value);
    }

    /// <summary>
    /// The count comes first, then one record per gift after each tilde. The second record has its
    /// fields in another order, so they must be read by key and not by position. Sender -1 is shown
    /// as Zemora, 99 is not among the friends, and the last gift is of a different type.
    /// </summary>
    private const string ThreeGifts = "3~(ID=17)(From=11)(Type=0)(Quanity=1)~(Quanity=3)(Type=0)(From=-1)(ID=18)~(ID=19)(From=99)(Type=1)(Quanity=2)";

    /// <summary>
    /// The catch-all answer "3" feeds the count poll, without which the Gifts button would stay
    /// disabled and the click would fail. The caller's routes add the list and whatever else the
    /// test needs. The run after the click leaves time for the list to arrive.
    /// </summary>
    private static (MenuHost Game, OpenGiftsFromFriends Window) GiftWindow(Action<PowderRun.Engine.Platform.FakeHttp> routes)
    {
        var game = Connected(http => { http.Route("", "3"); routes(http); });
        Select(game);
        game.Run(0.1f);
        Assert.True(game.Headless.Click(game.Headless.Find("Select/Top/Gifts")!.GetComponent<Button>()!));
        game.Run(1.2f);
        return (game, game.Get<OpenGiftsFromFriends>());
    }

    /// <summary>
    /// Children marked as removed are skipped, so a row that has been dismissed is not counted even
    /// if the panel still holds it.
    /// </summary>
    private static List<FriendGift> Rows(OpenGiftsFromFriends window) =>
        window.Panel.Children.Where(c => !c.IsRemoved).Select(c => c.GetComponent<FriendGift>()!).ToList();

    [Fact]
    public void TheWindowListsEachGiftWithItsSenderAndAmount()
    {
        var (game, window) = GiftWindow(http => http.Route("http://127.0.0.1:5080/ForGames/PowderRun/" + List, ThreeGifts));
        using var _ = game;

        var rows = Rows(window);
        Assert.Equal(["Ann", "Zemora", "Unknown"], rows.Select(r => r.TEXT_From.Value));
        Assert.Equal("x 1", rows[0].TEXT_Description.Value);
        Assert.Equal("x 3", rows[1].TEXT_Description.Value);
        Assert.Equal("a gift", rows[2].TEXT_Description.Value); // not tries: the template's text stays
        Assert.Equal([17, 18, 19], rows.Select(r => r.GiftID));
        Assert.Equal("-1", rows[1].FromID);
        Assert.Equal("menus/friend_photo", rows[1].Photo.Sprite!.Name); // the maker has no picture of its own
        Assert.True(window.OpenAllButton.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a failed open still grants; the server lists the gift again next time
    public void OpenAllGrantsEveryGiftsTriesAndLowersTheCount(bool openFails)
    {
        var (game, window) = GiftWindow(http =>
        {
            http.Route("http://127.0.0.1:5080/ForGames/PowderRun/" + List, ThreeGifts);
            if (openFails)
                http.RouteError("http://127.0.0.1:5080/ForGames/PowderRun/" + Open, "server down", delayFrames: 3);
            else
                http.Route("http://127.0.0.1:5080/ForGames/PowderRun/" + Open, "OK", delayFrames: 3);
        });
        using var _ = game;

        Assert.True(game.Headless.Click(window.OpenAllButton.GetComponent<Button>()!));
        // The three-frame delay on the answers keeps the first row's request in flight here, so
        // this press meets a row that is busy opening.
        Rows(window)[0].Open(); // a second press on an opening row does nothing
        game.Run(0.2f);

        // The gift's ID is whatever follows the last equals sign. Three IDs and no repeat show
        // that the second press sent nothing.
        Assert.Equal(["17", "18", "19"], game.Headless.Http!.Requests.Where(u => u.Contains(Open, StringComparison.Ordinal)).Select(u => u[(u.LastIndexOf('=') + 1)..]));
        // Two tries from the setup plus quantities of 1, 3 and 2 give 8. The last gift counts as
        // well, although its row showed no number.
        Assert.Equal(2 + 1 + 3 + 2, GlobalVars.Lives);
        Assert.Equal(0, GlobalVars.GiftCount);
        // the maker's gift and the one from a player who is not a friend go; Ann's stays, offering Send back
        var left = Assert.Single(Rows(window));
        Assert.Equal(17, left.GiftID);
        Assert.True(left.SendBackButton!.ActiveSelf);
        Assert.False(window.OpenAllButton.ActiveSelf);
        Assert.Equal(openFails, game.Headless.Log!.Entries.Any(e => e.Message == "server down"));
        // the tries are saved with the player state
        GlobalVars.Lives = 0;
        // The value in memory was just zeroed, so the 8 can only come from what was saved.
        GlobalVars.Load();
        Assert.Equal(8, GlobalVars.Lives);
    }

    [Fact]
    public void AFailedListLeavesTheWindowEmpty()
    {
        // Only the list fails; the count is still answered with 3, so the window can be opened at
        // all.
        var (game, window) = GiftWindow(http => http.RouteError("http://127.0.0.1:5080/ForGames/PowderRun/" + List, "server down"));
        using var _ = game;
        Assert.Empty(Rows(window));
        Assert.Contains(game.Headless.Log!.Entries, e => e.Message == "server down");
    }

    [Fact]
    public void TheWindowOpenedWithoutALoginHidesItselfAndSendsNothing()
    {
        using var game = Connected(http => http.Route("", "3"), loggedIn: false);
        Select(game);
        // Built straight from its template and not through the menu button, so it is the window's
        // own login check that gets tested.
        var window = GiftWindowContent.Template.Create(game.Headless.Find("Select")!);
        game.Run(1.5f);
        Assert.False(window.ActiveSelf);
        Assert.Equal(0, Asked(game, "GetGifts.php"));
    }

    [Fact]
    public void ReturnRemovesTheWindowShortlyAfter()
    {
        var (game, window) = GiftWindow(http => http.Route("http://127.0.0.1:5080/ForGames/PowderRun/" + List, "0"));
        using var _ = game;
        Assert.True(game.Headless.Click(window.Element.Find("Window/CloseButton")!.GetComponent<Button>()!));
        // The window must still exist 0.1 seconds after the click and be gone at 0.2, so the
        // removal is delayed and not immediate.
        game.Run(0.1f);
        Assert.False(window.Element.IsRemoved);
        game.Run(0.1f);
        Assert.True(window.Element.IsRemoved);
    }
}
