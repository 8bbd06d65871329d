/*
 * Drives a race on slope 8 with a fake social network and scripted server answers, then checks
 * what reaches the network and what the screens show. Each test scripts its FakeSocialNetwork,
 * hands it to Race, triggers a share or a click, and lets the game run before it asserts, because
 * answers and animations take effect as game time passes. Expected texts combine the fixture's
 * player 55 and friends Ann and Bo with the slope number. Player and friends live in static state
 * (GlobalVars, FacebookData), so the class joins the player-state collection, whose tests xUnit
 * runs one after another.
 */
using PowderRun.Engine.Input;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Engine.Social;
using PowderRun.Tests.Race;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Social;

/// <summary>Invites and posts through the social network, and the gift window opened from the paused race.</summary>
[Collection(PlayerStateCollection.Name)]
public class ShareAndPauseGiftsTests
{
    private static RaceHarness Race(FakeSocialNetwork social)
    {
        var race = RaceHarness.Start(8, () => SocialFixture.Connect(("11", "Ann"), ("22", "Bo")));
        race.Host.Services.Social = social;
        // SocialFixture.Connect fills the id, name, photo and friends but does not set this flag,
        // so the race counts as signed in only through this line.
        FacebookData.LoggedIn = true;
        return race;
    }

    [Fact]
    public void InvitesSendTheSameLinkTitleDescriptionAndPictureFromEveryScreen()
    {
        // Both invites are answered by this one route, so the same answer must serve repeated
        // calls.
        var social = new FakeSocialNetwork().Graph("/dialog/invite", "{\"id\":\"3\"}");
        var race = Race(social);
        FBShare.SendInvites();
        race.Step();
        FBShare.SendInvites();
        race.Step();

        var invites = social.Calls.Where(c => c.Kind == "sharelink").Select(c => c.Form!).ToList();
        Assert.Equal(2, invites.Count);
        Assert.All(invites, form =>
        {
            Assert.Equal("http://127.0.0.1:5080/ForGames/PowderRun/FacebookLink.php", form["link"]);
            Assert.Equal("I'm playing a great new game!", form["title"]);
            Assert.Equal("Come play ZEM Dedaru Powder Run with me! See if you can beat my times and go for the gold.", form["description"]);
            Assert.Equal("http://127.0.0.1:5080/ForGames/PowderRun/FacebookShareImages/ZEMSkiIcon.png", form["picture"]);
        });
        Assert.Equal(2, race.Headless.Log!.Entries.Count(e => e.Message == "ShareCallback"));
        // The logged length is that of the raw answer: {"id":"3"} has 10 characters.
        Assert.Contains(race.Headless.Log.Entries, e => e.Message == "Shared: answer of 10 characters: {\"id\":\"3\"}");
    }

    [Fact]
    public void AFailedInviteIsLoggedAsAnError()
    {
        // No route is scripted for the invite, so the fake answers with an error whose text starts
        // with "no route".
        var social = new FakeSocialNetwork();
        var race = Race(social);
        FBShare.SendInvites();
        race.Step();
        Assert.Contains(race.Headless.Log!.Entries, e => e.Level == PowderRun.Engine.Platform.LogLevel.Error && e.Message.StartsWith("no route", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void AScoreIsPostedOnlyWithThePublishPermission(bool mayPublish, int posts)
    {
        // The two cases differ only in whether publish_actions is among the token's permissions;
        // the /me/scores route exists in both, so a count of 0 means that no post was tried.
        var social = new FakeSocialNetwork
        {
            CurrentAccessToken = new PowderRun.Engine.Social.SocialAccessToken("55", mayPublish ? ["public_profile", "publish_actions"] : ["public_profile"], "t"),
        }.Graph("/me/scores", "{\"success\":true}");
        var race = Race(social);
        FBShare.PostScore(12);
        race.Step();
        Assert.Equal(posts, social.Calls.Count(c => c.Path == "/me/scores"));
        if (mayPublish)
        {
            Assert.Equal("12", social.Calls.Single(c => c.Path == "/me/scores").Form!["score"]);
            Assert.Contains(race.Headless.Log!.Entries, e => e.Message == "PostScore Result: answer of 16 characters: {\"success\":true}");
        }
    }

    [Fact]
    public void TheBragPostNamesTheFriendsOnThePlayersFeed()
    {
        var social = new FakeSocialNetwork().Graph("/me/feed", "{\"id\":\"1\"}");
        var race = Race(social);
        var brag = race.Window<UI_BeatFriend>("BeatFriendWindow");
        // The window's element has to be active before Open, and the 0.6 seconds afterwards let it
        // come up far enough for its share button to take the click.
        brag.Element.SetActive(true);
        brag.Open("Bo and Al");
        race.RunFor(0.6f);
        Assert.True(race.Headless.Click(race.ButtonAt("BeatFriendWindow/Window/ShareButton")));

        var post = Assert.Single(social.Calls, c => c.Kind == "feed").Form!;
        // 55 is SocialFixture.Me: the post goes to the player's own feed, while the friends appear
        // in its words only.
        Assert.Equal("55", post["to"]);
        Assert.Equal("Hey Bo and Al!", post["name"]);
        Assert.Equal("I beat Bo and Al on Slope #8 in ZEM Dedaru Powder Run.", post["description"]);
        Assert.EndsWith("FacebookShareImages/ZEMSki_Share_None.png", post["picture"]);
        // The button is gone after the click, so the same win cannot be posted twice from this
        // window.
        Assert.False(brag.ShareButton.ActiveSelf);
    }

    [Fact]
    public void ThePausedRaceOpensTheGiftWindowAndItsClipsPlay()
    {
        var social = new FakeSocialNetwork { CurrentAccessToken = FakeSocialNetwork.Token("55") };
        var race = Race(social);
        // The empty prefix matches any address and answers "2", which becomes the gift count on
        // the button; the full GetGifts address has its own answer with one gift, so the two
        // numbers come from different requests and need not agree.
        race.Headless.Http!.Route("", "2").Route("http://127.0.0.1:5080/ForGames/PowderRun/GetGifts.php", "1~(ID=4)(From=11)(Type=0)(Quanity=1)");
        race.RunToStart();
        race.Headless.PressKey(Key.Escape);
        race.RunFor(0.6f);
        Assert.True(GlobalVars.Paused);

        var button = race.ButtonAt("PauseWindow/Window/GiftsButton");
        var open = button.Element.GetComponent<OpenGiftsButton>()!;
        race.Step();
        Assert.True(button.Interactable);
        Assert.True(open.Collect.ActiveSelf);
        Assert.Equal("2", open.GiftCountText.Value);

        Assert.True(race.Headless.Click(button));
        race.Step();
        var panel = open.GiftsWindow;
        Assert.True(panel.isPlaying);
        // The window grows as it opens: one step after the click it is still below full size, and
        // 0.4 seconds later the clip has ended at scale 1.
        Assert.True(panel.Element.LocalScale.X < 1f);
        race.RunFor(0.4f);
        Assert.False(panel.isPlaying);
        Assert.Equal(1f, panel.Element.LocalScale.X, 0.001f);
        race.RunFor(1.2f);
        // The scripted answer holds one gift, hence one row, and its From=11 is shown as Ann
        // through the friend list that the fixture filled.
        var row = Assert.Single(open.GetGiftScreen.GetComponentsInChildren<FriendGift>());
        Assert.Equal("Ann", row.TEXT_From.Value);

        // Esc closes the gift window, not the pause window, and the race stays paused
        race.Headless.PressKey(Key.Escape);
        race.RunFor(0.5f);
        Assert.False(open.GetGiftScreen.ActiveSelf);
        Assert.True(GlobalVars.Paused);
        Assert.True(race.Pause.Element.ActiveSelf);
    }
}
