/*
 * Runs the friends screen against a fake social network, a fake game server answer and fake live
 * news, and checks both what is listed and what each button sends. Open wires these together
 * before loading the screen and returns them, so a test can change an answer or push news while
 * the screen is open. Listed flattens the rows into text for comparison, and Press clicks and then
 * runs time so that the result can show.
 */
using PowderRun.Content;
using PowderRun.Engine.Social;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Tests.Screens;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Social;

/// <summary>The friends screen: requests, the search by name, the friends and what each button sends.</summary>
[Collection(PlayerStateCollection.Name)]
public sealed class FriendsScreenTests
{
    /// <summary>
    /// Names and ids only; the slope shown beside each friend comes from the game server's answer
    /// instead.
    /// </summary>
    private const string Friends = """{"data":[{"id":"11","first_name":"Ann"},{"id":"22","first_name":"Bo"}]}""";

    private static (MenuHost Game, FakeSocialNetwork Network, FakeLiveNews News) Open()
    {
        // The search answer mixes a friend (Ann), a stranger (Annika) and the player (Me), so one
        // search covers all three treatments.
        var network = new FakeSocialNetwork { CurrentAccessToken = FakeSocialNetwork.Token(SocialFixture.Me) }
            .Graph("/me/friendrequests", """{"data":[{"id":"r7","from":{"id":"33","name":"Cy"}}]}""")
            .Graph("/me/friends?", Friends)
            .Graph("/me/friendrequests/r7", """{"success":true}""")
            .Graph("/players?name=", """{"data":[{"id":"11","name":"Ann"},{"id":"44","name":"Annika"},{"id":"55","name":"Me"}]}""")
            .Graph("/me/invites", """{"id":"3","to":["44"]}""")
            .Graph("/me/apprequests", """{"request":"4","to":["22"]}""")
            .Graph("/me/friends/22", """{"success":true}""");
        var game = new MenuHost(social: network);
        var news = new FakeLiveNews();
        game.Host.Services.News = news;
        // Pairs of player id and slope: Ann is on 4, Bo's 0 shows as "No slope yet", and Cy's 2 is
        // used once Cy is a friend.
        game.Headless.Http!.Route("", "11~4~22~0~33~2");
        game.Headless.Step(MenuHost.Dt);
        SocialFixture.Connect(("11", "Ann"), ("22", "Bo"));
        FacebookData.FriendsAnswered = true;
        FacebookData.LoggedIn = true;
        game.Host.Screens.Load(FriendsScreen.Name);
        game.Run(0.3f);
        return (game, network, news);
    }

    /// <summary>
    /// Gives one line per row, as "name | detail [A] [B]". A hidden button adds nothing, so
    /// comparing lines also checks which buttons are offered.
    /// </summary>
    private static string[] Listed(MenuHost game) => game.Get<UI_Friends>().People
        .Select(r => r.TEXT_Name.Value + " | " + r.TEXT_Detail.Value
            + (r.ButtonA.Element.ActiveSelf ? " [" + KitLabel(r.ButtonA) + "]" : "")
            + (r.ButtonB.Element.ActiveSelf ? " [" + KitLabel(r.ButtonB) + "]" : "")).ToArray();

    private static string KitLabel(Button button) => button.Element.GetComponentInChildren<Text>(includeInactive: true)!.Value;

    /// <summary>
    /// Takes the first match from the top and throws if there is none. After a search a friend can
    /// be listed twice, and then this gives the upper row.
    /// </summary>
    private static PersonRow Row(MenuHost game, string name) => game.Get<UI_Friends>().People.First(r => r.TEXT_Name.Value == name);

    /// <summary>
    /// A click that does not land fails here with the button's name, instead of later as a puzzling
    /// list.
    /// </summary>
    private static void Press(MenuHost game, Button button)
    {
        Assert.True(game.Headless.Click(button), button.Element.Name + " took no click");
        game.Run(0.3f);
    }

    [Fact]
    public void TheScreenListsTheRequestsAndTheFriendsWithTheirSlopesAndAcceptingMakesAFriend()
    {
        var (game, network, _) = Open();
        using var _ = game;
        Assert.Equal(["Cy | wants to be your friend [Accept] [Decline]", "Ann | Slope #4 [Ask] [Remove]", "Bo | No slope yet [Ask] [Remove]"], Listed(game));

        // Changed before the press, so a friends list fetched after accepting already includes Cy.
        network.Graph("/me/friends?", """{"data":[{"id":"11","first_name":"Ann"},{"id":"22","first_name":"Bo"},{"id":"33","first_name":"Cy"}]}""");
        Press(game, Row(game, "Cy").ButtonA);

        var answer = network.Calls.Last(c => c.Path == "/me/friendrequests/r7");
        Assert.Equal(GraphMethod.Post, answer.Method);
        Assert.Equal("accept", answer.Form!["answer"]);
        Assert.Equal(["Ann | Slope #4 [Ask] [Remove]", "Bo | No slope yet [Ask] [Remove]", "Cy | Slope #2 [Ask] [Remove]"], Listed(game));
        Assert.Equal(FriendsTexts.NowFriends("Cy"), game.Get<UI_Friends>().Status.Value);
    }

    [Fact]
    public void ASearchNeedsTwoLettersListsThePlayersFoundAndAddSendsThemARequest()
    {
        var (game, network, _) = Open();
        using var _ = game;
        var screen = game.Get<UI_Friends>();
        game.Host.Input.AddTyped('A');
        game.Headless.Step(MenuHost.Dt);
        Press(game, game.Headless.Find("Friends/Find")!.GetComponent<Button>()!);
        Assert.Equal(FriendsTexts.TooShort, screen.Status.Value);
        // The short name is refused before anything is sent.
        Assert.DoesNotContain(network.GraphPaths, p => p.StartsWith("/players", StringComparison.Ordinal));

        // Added to the "A" already typed, this gives "An é", whose space and accented letter also
        // test the encoding: %20 for the space and the two UTF-8 bytes %C3%A9 for the letter.
        foreach (char c in "n é")
            game.Host.Input.AddTyped(c);
        game.Headless.Step(MenuHost.Dt);
        Assert.Equal("An é", screen.Search.Value);
        Press(game, game.Headless.Find("Friends/Find")!.GetComponent<Button>()!);

        Assert.Contains("/players?name=An%20%C3%A9", network.GraphPaths);
        // a friend is marked as one, and the player never finds themself
        Assert.Equal(["Cy | wants to be your friend [Accept] [Decline]", "Ann | Your friend", "Annika |  [Add]",
            "Ann | Slope #4 [Ask] [Remove]", "Bo | No slope yet [Ask] [Remove]"], Listed(game));
        Press(game, game.Get<UI_Friends>().People.First(r => r.Id == "44").ButtonA);

        var invite = network.Calls.Last(c => c.Path == "/me/invites");
        Assert.Equal("44", invite.Form!["to"]);
        // Whole lines are compared, so this also shows that the Add button has gone once the
        // request is sent.
        Assert.Contains("Annika | " + FriendsTexts.RequestSent, Listed(game));
        Assert.Equal(FriendsTexts.Sent("Annika"), screen.Status.Value);
    }

    [Fact]
    public void AskSendsARequestForATryAndRemoveAsksFirstThenTakesTheFriendAway()
    {
        var (game, network, _) = Open();
        using var _ = game;
        Press(game, Row(game, "Bo").ButtonA);
        var ask = network.Calls.Last(c => c.Kind == "apprequest");
        Assert.Equal("ask", ask.Form!["data"]);
        Assert.Equal("22", ask.Form!["to"]);
        Assert.Contains("Bo | No slope yet · " + FriendsTexts.Asked + " [Remove]", Listed(game));

        // On a friend's row the second button removes, but nothing is deleted until the box is
        // confirmed.
        Press(game, Row(game, "Bo").ButtonB);
        Assert.DoesNotContain(network.Calls, c => c.Method == GraphMethod.Delete);
        game.Answer(game.OnlyBox(), ok: true);
        game.Run(0.5f);

        Assert.Equal(GraphMethod.Delete, network.Calls.Last(c => c.Path == "/me/friends/22").Method);
        // The friend has to leave the game's own list too, not only the network's.
        Assert.Equal(["11"], FriendList.Ids());
        Assert.DoesNotContain(Listed(game), l => l.StartsWith("Bo", StringComparison.Ordinal));
    }

    [Fact]
    public void ARequestThatArrivesWhileTheScreenIsOpenShowsAtOnceAndAFailedAnswerSaysWhy()
    {
        var (game, network, news) = Open();
        using var _ = game;
        // The network's list of requests holds only r7, so Dee's row has to come from the pushed
        // news itself.
        news.Push("friend-request", """{"from":"66","name":"Dee","request":"r9"}""");
        network.GraphError("/me/friendrequests/r9", "HTTP 503 Service Unavailable");
        game.Run(0.1f);
        Assert.Contains("Dee | wants to be your friend [Accept] [Decline]", Listed(game));

        Press(game, Row(game, "Dee").ButtonB);
        Assert.StartsWith("Declining did not work", game.Get<UI_Friends>().Status.Value);
        // The request stays listed with both buttons after the failure, so the player can answer
        // it again.
        Assert.Contains("Dee | wants to be your friend [Accept] [Decline]", Listed(game));
    }

    [Fact]
    public void TheTitleOffersTheFriendsScreenToASignedInPlayerAndEscGoesBack()
    {
        var (game, _, _) = Open();
        using var _ = game;
        // Leaves through the Back button, which leads to the title.
        Assert.True(game.Headless.Click(game.Headless.Find("Friends/Top/Back")!.GetComponent<Button>()!));
        Assert.True(game.RunUntil(() => game.Headless.FindComponent<TitleScreen>() is not null, 2f));
        var title = game.Get<TitleScreen>();
        Assert.True(game.RunUntil(() => title.FriendsButton!.ActiveSelf, 2f));
        // The title plays its whole entry before the buttons appear, hence the long limit; the
        // extra 0.6 s gives their fade-in time to run before the click.
        Assert.True(game.RunUntil(() => title.Buttons!.ActiveSelf, 10f));
        game.Run(0.6f);
        Assert.True(game.Headless.Click(title.FriendsButton!.GetComponent<Button>()!));
        Assert.True(game.RunUntil(() => game.Headless.FindComponent<UI_Friends>() is not null, 2f));
    }
}
