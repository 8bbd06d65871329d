/*
 * Drives the friends network through a running server, from invite to friendship to app request.
 * Players post through the graph paths, while answers to a friend request go through the
 * /account/requests form, either during a game sign-in or on the notifications page. Each test
 * starts its own server, so ids, friendships and waiting requests are not carried from one test to
 * the next. Outcomes are read back from both players' sides, since an invite changes what each of
 * them may do.
 */
namespace PowderRun.Server.Tests.Friends;

public sealed class FriendsTests
{
    [Theory, SqliteStore, PostgresStore]
    public async Task AnInviteBecomesAFriendshipWhenAcceptedAtTheNextSignIn(StoreKind store)
    {
        await using var server = await NetworkServer.StartAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        using var cleo = await Player.NewAsync(server, "Cleo", "cleo");
        // the players offered are the friends of friends: all three know Dana
        var dana = await Befriend.AccountAsync(server, "Dana", "dana");
        foreach (var player in new[] { ann, ben, cleo })
        {
            await Befriend.FriendsAsync(server, player.Id, dana);
        }
        // Dana is missing because she is a friend already, and Ann because she is the one asking.
        Assert.Equal([ben.Id, cleo.Id], await ann.IdsAsync("graph/me/invitable_friends?fields=id,first_name&limit=500"));
        Assert.Equal([dana], await ann.IdsAsync("graph/me/friends?limit=500"));

        var sent = await ann.PostAsync("graph/me/invites", Befriend.Invite(ben.Id));

        Assert.Equal([ben.Id], sent.GetProperty("to").EnumerateArray().Select(e => e.GetString()));
        // a request waits either way: neither can invite the other again, and they are not friends yet
        Assert.Equal([cleo.Id], await ann.IdsAsync("graph/me/invitable_friends"));
        Assert.Equal([cleo.Id], await ben.IdsAsync("graph/me/invitable_friends"));
        // SendAsync hands back the status and body, so a refusal can be checked as a value.
        Assert.Equal(400, (await ann.SendAsync(HttpMethod.Post, "graph/me/invites", Befriend.Invite(ben.Id))).Status);

        // Ben signs the game in again: the request shows with its invite before the game gets its tokens
        using var browser = new FormBrowser(server.BaseAddress);
        // The page is kept between the two submits, because the second one moves the browser on
        // and replaces Current.
        var shown = "";
        await GameSignIn.RunAsync(server.BaseAddress, browser, async b =>
        {
            await b.SubmitAsync("/account/signin", new Dictionary<string, string> { ["username"] = "ben", ["password"] = "snowfall-42" });
            shown = b.Current.Body;
            // No answer is filled in, so the form goes as the page made it. The friendship found
            // below shows that this accepts the request.
            await b.SubmitAsync("/account/requests", new Dictionary<string, string>());
        });

        Assert.Contains("<strong>Ann</strong> wants to be your friend.", shown);
        // The body is raw HTML, so the apostrophe has to be looked for in its encoded form.
        Assert.Contains("I&#x27;m playing a great new game!", shown);
        Assert.Equal([ben.Id, dana], await ann.IdsAsync("graph/me/friends?fields=id,first_name,picture.width(100).height(100)&limit=500"));
        Assert.Equal([ann.Id, dana], await ben.IdsAsync("graph/me/friends"));
        Assert.Equal([cleo.Id], await ann.IdsAsync("graph/me/invitable_friends"));
    }

    [Fact]
    public async Task NotNowGoesOnToTheGameAndLeavesTheRequestWaiting()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        // Ann and Ben share no friend here, yet the request reaches Ben: an invite does not depend
        // on the invitable_friends list.
        await ann.PostAsync("graph/me/invites", Befriend.Invite(ben.Id));

        using var browser = new FormBrowser(server.BaseAddress);
        var login = await GameSignIn.RunAsync(server.BaseAddress, browser, async b =>
        {
            await b.SubmitAsync("/account/signin", new Dictionary<string, string> { ["username"] = "ben", ["password"] = "snowfall-42" });
            // Each answer is a form of its own with a hidden answer field, so the position of
            // "later" is the index of the form to submit. With answers of accept and then later,
            // IndexOf gives 1.
            var answers = b.Current.Forms("/account/requests").Select(f => f.Hidden["answer"]).ToList();
            await b.SubmitAsync("/account/requests", null, answers.IndexOf("later"));
        });

        Assert.False(string.IsNullOrEmpty(login.AccessToken));
        Assert.Empty(await ben.IdsAsync("graph/me/friends"));
        // The same browser is still signed in as Ben, so this page shows whether his request
        // outlived the sign-in.
        var notifications = await browser.OpenAsync("notifications");
        Assert.Contains("<strong>Ann</strong> wants to be your friend.", notifications.Body);
    }

    [Fact]
    public async Task AnAppRequestGoesOnlyToFriends()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        var request = new Dictionary<string, string>
        {
            ["message"] = "Ann sent you a gift.", ["to"] = ben.Id, ["title"] = "Gift Received", ["data"] = "",
        };

        // The same request is sent again after the friendship is made, so friendship is the only
        // thing that differs between this refusal and the later success.
        Assert.Equal(400, (await ann.SendAsync(HttpMethod.Post, "graph/me/apprequests", request)).Status);
        Assert.DoesNotContain("Ann sent you a gift.", (await ben.Browser.OpenAsync("notifications")).Body);

        await ann.PostAsync("graph/me/invites", Befriend.Invite(ben.Id));
        // SubmitAsync works on a form of the page now open, so the notifications page must be
        // opened first. Index 0 picks the first answer, which accepts.
        await ben.Browser.OpenAsync("notifications");
        await ben.Browser.SubmitAsync("/account/requests", null, 0);
        var sent = await ann.PostAsync("graph/me/apprequests", request);

        Assert.Equal([ben.Id], sent.GetProperty("to").EnumerateArray().Select(e => e.GetString()));
        Assert.False(string.IsNullOrEmpty(sent.GetProperty("request").GetString()));
        var page = await ben.Browser.OpenAsync("notifications");
        Assert.Contains("Ann sent you a gift.", page.Body);
        Assert.Contains("Gift Received", page.Body);
    }

    /// <summary>
    /// The ids exist only once a test's server is running, so the rows hold {ben} and {me} as marks
    /// that the test fills in. Three rows put Ben, who could be invited, beside a bad recipient.
    /// </summary>
    public static TheoryData<string, string> BadRecipients => new()
    {
        { "nobody", "" },
        { "not an id", "{ben},12a" },
        { "yourself", "{ben},{me}" },
        { "no such account", "{ben},999999" },
    };

    [Theory, MemberData(nameof(BadRecipients))]
    public async Task AnInviteToSomeoneWhoCannotBeInvitedIsRefusedWhole(string why, string to)
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");

        var (status, body) = await ann.SendAsync(HttpMethod.Post, "graph/me/invites",
            Befriend.Invite(to.Replace("{ben}", ben.Id).Replace("{me}", ann.Id)));

        // The reason from the row and the server's answer go into the failure message, since the
        // status alone would not tell which case broke.
        Assert.True(status == 400, $"{why}: {status} {body}");
        Assert.Contains("\"error\"", body);
        // Ben has no request even in the rows that name him: one bad recipient stops the invite
        // for the good ones too.
        Assert.Empty((await ben.GraphAsync("graph/me/friendrequests")).GetProperty("data").EnumerateArray());
    }
}
