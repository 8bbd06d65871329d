/*
 * Drives the gift-sending screens in a headless menu with a fake network, a fake HTTP server and
 * scripted random draws. Connected builds the signed-in state on the select screen, OpenWindow
 * ends the wait and clicks the button, and Sent lists the single gifts that reached the server.
 * The flow under test is confirm, notify through the network, send the gifts, then start a 20-hour
 * wait that is saved. A refusal at either of the first two steps must leave everything as it was.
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

/// <summary>Gifts sent: the background request, the send button's countdown, the send window and its confirmation.</summary>
[Collection(PlayerStateCollection.Name)]
public class SendGiftTests
{
    private const string SendOne = "ForGames/FloeGlider/SendGift.php?ID=55&ToID=";

    /// <summary>Hands out the scripted draws for the extra's chance (0 to 99) and number (0 to 1); 0 for anything else.</summary>
    private sealed class ExtraDraws(int[] chances, int[] numbers) : PowderRun.Engine.IRandom
    {
        /// <summary>
        /// Each kind of draw has its own position, so the chances and the numbers can be scripted
        /// independently; both lists start over when used up.
        /// </summary>
        private int _chance;
        private int _number;

        /// <summary>
        /// The requested range tells the draws apart. Code that asks for the chance or the number
        /// with other bounds would get the minimum instead of the scripted value.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => (minInclusive, maxExclusive) switch
        {
            (0, 100) => chances[_chance++ % chances.Length],
            (0, 2) => numbers[_number++ % numbers.Length],
            _ => minInclusive,
        };
    }

    /// <summary>
    /// The defaults give three friends, a login, a chance draw of 99 (no extra) and a notification
    /// that succeeds. Passing requestFails makes the network refuse the notification with "not your
    /// friends".
    /// </summary>
    private static (MenuHost Game, FakeSocialNetwork Social) Connected(bool friends = true, bool loggedIn = true,
        int[]? chances = null, int[]? numbers = null, bool requestFails = false)
    {
        var social = new FakeSocialNetwork { CurrentAccessToken = loggedIn ? FakeSocialNetwork.Token("55") : null };
        if (requestFails)
            social.GraphError("/me/apprequests", "not your friends");
        else
            social.Graph("/me/apprequests", "{\"request\":\"5\",\"to\":[\"11\",\"22\",\"33\"]}");
        var game = new MenuHost();
        // The fakes go in before the first step, so no frame runs with the host's own network or
        // random source.
        game.Host.Services.Social = social;
        game.Host.Services.Random = new ExtraDraws(chances ?? [99], numbers ?? [0]);
        game.Headless.Http!.Route("", "0");
        // The first step reads the saved waiting time, as TheWaitRunsAcrossRestarts shows, so the
        // player and friends are set after it.
        game.Headless.Step(MenuHost.Dt);
        if (friends)
            SocialFixture.Connect(("11", "Ann"), ("22", "Bo"), ("33", "Al"));
        else
            SocialFixture.Connect();
        // Must follow Connect, which resets the Facebook data, and come before the select screen
        // loads.
        FacebookData.LoggedIn = loggedIn;
        game.Host.Screens.Load(SelectScreen.Name);
        game.Headless.Step(MenuHost.Dt);
        return (game, social);
    }

    private static SendGiftsButton Button(MenuHost game) => game.Headless.Find("Select/Top/SendGifts")!.GetComponent<SendGiftsButton>()!;

    /// <summary>
    /// Cuts each address after "ToID=" (five characters), so an entry starts with the friend's id,
    /// as in "11&amp;Lives=1&amp;ExtraID=0&amp;ExtraCount=0". Order is kept, and the bulk request
    /// is left out because its script name differs.
    /// </summary>
    private static List<string> Sent(MenuHost game) =>
        game.Headless.Http!.Requests.Where(u => u.Contains(SendOne, StringComparison.Ordinal))
            .Select(u => u[(u.IndexOf("ToID=", StringComparison.Ordinal) + 5)..]).ToList();

    /// <summary>
    /// Hours are neither padded nor folded into days: 30 hours reads "30:00:00", not 6 hours.
    /// Minutes and seconds take two digits.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5, "1:00:05")]
    [InlineData(19, 59, 58, "19:59:58")]
    [InlineData(0, 5, 0, "0:05:00")]
    [InlineData(30, 0, 0, "30:00:00")]
    public void TheWaitReadsAsHoursMinutesAndSeconds(int h, int m, int s, string text) =>
        Assert.Equal(text, SendGiftsButton.TimeLeft(new TimeSpan(h, m, s)));

    /// <summary>
    /// The wait decides the text, while clicking also needs a friend and a login. With the wait
    /// over but one of these missing, the label is "Send Gifts" and the button stays disabled.
    /// </summary>
    [Theory]
    [InlineData(3605, true, true, "1:00:05", false)]
    [InlineData(-1, true, true, "Send Gifts", true)]
    [InlineData(-1, false, true, "Send Gifts", false)]  // no friends
    [InlineData(-1, true, false, "Send Gifts", false)]  // the client is not logged in
    public void TheButtonCountsDownAndWorksOnceTheWaitIsOver(int secondsAhead, bool friends, bool loggedIn, string text, bool clickable)
    {
        var (game, _) = Connected(friends, loggedIn);
        using var __ = game;
        FacebookData.NextGiftingTimeStamp = GlobalVars.LocalNow().AddSeconds(secondsAhead);
        game.Headless.Step(MenuHost.Dt);

        var button = Button(game);
        Assert.Equal(text, button.TimerText.Value);
        Assert.Equal(clickable, button.Button!.Interactable);
    }

    /// <summary>
    /// Puts the wait one second in the past and steps once, since the button takes up the change
    /// during a frame and would refuse the click before it. The half second afterwards lets the
    /// show clip finish.
    /// </summary>
    private static SendGiftsToFriends OpenWindow(MenuHost game)
    {
        FacebookData.NextGiftingTimeStamp = GlobalVars.LocalNow().AddSeconds(-1);
        game.Headless.Step(MenuHost.Dt);
        Assert.True(game.Headless.Click(Button(game).Button!));
        game.Run(0.5f);
        return game.Get<SendGiftsToFriends>();
    }

    [Fact]
    public void TheWindowHasARowPerFriend()
    {
        var (game, _) = Connected();
        using var __ = game;
        var window = OpenWindow(game);

        Assert.True(window.Element.ActiveSelf);
        Assert.Equal(["To: Ann", "To: Bo", "To: Al"],
            window.Panel.Children.Select(c => c.GetComponent<FriendGiftSend>()!.TEXT_To.Value));
        Assert.Equal(1f, window.Element.Find("Window")!.LocalScale.X, 0.001f); // the show clip has played
    }

    [Fact]
    public void ConfirmedSendingNotifiesSendsEveryFriendATryAndAnExtraOneTimeInFour()
    {
        // a draw of 24 gives an extra, 25 none; the extra's number is the second draw plus one
        var (game, social) = Connected(chances: [24, 25, 0], numbers: [1, 0]);
        using var _ = game;
        var window = OpenWindow(game);
        int lives = GlobalVars.Lives;

        Assert.True(game.Headless.Click(window.OpenAllButton.GetComponent<Button>()!));
        game.Run(0.6f);
        var confirm = game.OnlyBox();
        // Nothing may reach the network until the player has confirmed the box.
        Assert.DoesNotContain(social.Calls, c => c.Kind == "apprequest");
        game.Answer(confirm, ok: true);
        game.Run(1f);

        var request = Assert.Single(social.Calls, c => c.Kind == "apprequest").Form!;
        Assert.Equal("Me sent you a gift in Floe Glider.", request["message"]);
        Assert.Equal("11,22,33", request["to"]);
        Assert.Equal("Gift Received", request["title"]);
        // The order matters: one try for each friend goes out first, and the extras follow as
        // separate requests with Lives=0.
        Assert.Equal([
            "11&Lives=1&ExtraID=0&ExtraCount=0", "22&Lives=1&ExtraID=0&ExtraCount=0", "33&Lives=1&ExtraID=0&ExtraCount=0",
            "11&Lives=0&ExtraID=2&ExtraCount=1", "33&Lives=0&ExtraID=1&ExtraCount=1"], Sent(game));
        // Rows are counted by IsRemoved rather than by the list's length, so rows already taken
        // away do not count even if the list still holds them.
        Assert.DoesNotContain(window.Panel.Children, c => !c.IsRemoved);
        Assert.False(window.OpenAllButton.ActiveSelf);
        Assert.Contains(game.Headless.Log!.Entries, e => e.Message == "Request sent");
        Assert.Equal(lives, GlobalVars.Lives); // sending costs nothing

        var next = FacebookData.NextGiftingTimeStamp;
        // The new wait is 20 hours from the moment of sending; the three seconds allow for time
        // that passed in the run above.
        Assert.InRange(next - GlobalVars.LocalNow(), TimeSpan.FromHours(20) - TimeSpan.FromSeconds(3), TimeSpan.FromHours(20));
        // The stored text must match the time in memory, or the wait would change at the next
        // start.
        Assert.Equal(SaveCodecText(next), game.Host.Services.Settings.GetString(SaveKeys.NextGiftingTimeStamp));
        game.Clock.Advance(TimeSpan.FromSeconds(1));
        game.Headless.Step(MenuHost.Dt);
        Assert.Equal("19:59:59", Button(game).TimerText.Value);
        Assert.False(Button(game).Button!.Interactable);

        // once the wait is over, the window opened again lists every friend again
        window.Element.Find("Window")!.GetComponent<GetGiftsScreen>()!.CLICK_Close();
        game.Run(0.5f);
        Assert.False(window.Element.ActiveSelf);
        OpenWindow(game);
        Assert.Equal(3, window.Panel.Children.Count(c => !c.IsRemoved));
        Assert.True(window.OpenAllButton.ActiveSelf);
    }

    private static string SaveCodecText(DateTime time) => SaveCodec.TicksText(time);

    /// <summary>
    /// With false the box is answered no, so the network is never called and the log ends with
    /// "Request cancelled". With true the box is confirmed, the network call is made and fails, and
    /// its error is the last entry.
    /// </summary>
    [Theory]
    [InlineData(false)] // the player declines the notification
    [InlineData(true)]  // the network refuses it
    public void ADeclinedOrFailedNotificationSendsNothing(bool networkFails)
    {
        var (game, social) = Connected(requestFails: networkFails);
        using var _ = game;
        var window = OpenWindow(game);
        var before = FacebookData.NextGiftingTimeStamp;

        Assert.True(game.Headless.Click(window.OpenAllButton.GetComponent<Button>()!));
        game.Run(0.6f);
        game.Answer(game.OnlyBox(), ok: networkFails);
        game.Run(1f);

        Assert.Empty(Sent(game));
        // The wait must not start when nothing was sent, or the player would lose 20 hours for a
        // refused request.
        Assert.Equal(before, FacebookData.NextGiftingTimeStamp);
        Assert.Equal(3, window.Panel.Children.Count(c => !c.IsRemoved));
        Assert.True(window.OpenAllButton.ActiveSelf);
        Assert.Equal(networkFails ? "not your friends" : "Request cancelled", game.Headless.Log!.Entries.Last().Message);
        Assert.Equal(networkFails, social.Calls.Any(c => c.Kind == "apprequest"));
    }

    /// <summary>
    /// One request goes out at the start. The 31 steps of 10 seconds add 310 seconds, which passes
    /// the 300-second mark once, so the total is two.
    /// </summary>
    [Fact]
    public void TheServerIsAskedToSendGiftsToAllEveryFiveMinutes()
    {
        var (game, _) = Connected();
        using var __ = game;
        game.Headless.Step(MenuHost.Dt);
        // Ids are wrapped in single quotes and joined with a tilde, without one at the end, unlike
        // the lists in the score requests.
        const string all = "SendGiftsToFriends.php?ID=55&FriendsList='11'~'22'~'33'";
        Assert.Single(game.Headless.Http!.Requests, u => u.EndsWith(all, StringComparison.Ordinal));
        game.Headless.Step(10f, 31);
        Assert.Equal(2, game.Headless.Http.Requests.Count(u => u.EndsWith(all, StringComparison.Ordinal)));
        Assert.Contains(game.Headless.Log!.Entries, e => e.Message == "Sent Gifts: 0");
    }

    /// <summary>
    /// A saved time is accepted unless it lies more than 20 hours ahead: 5 hours stays 5, while 90
    /// hours is cut to 20. A time one minute past stays as it is, so gifts can be sent at once.
    /// </summary>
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
        // Written before the first step, because that step reads the stored time.
        if (savedSecondsAhead is { } saved)
            settings.SetString(SaveKeys.NextGiftingTimeStamp, SaveCodec.TicksText(now.AddSeconds(saved)));
        game.Headless.Step(MenuHost.Dt);

        Assert.Equal(now.AddSeconds(secondsAhead), FacebookData.NextGiftingTimeStamp);
        Assert.NotNull(settings.GetString(SaveKeys.NextGiftingTimeStamp));
    }
}
