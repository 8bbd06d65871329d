/*
 * Checks the HTML pages of the friends network as a browser meets them: the invite dialog, the
 * sign-in redirect, the antiforgery check, and the shared link with its pictures. Forms are sent
 * through FormBrowser, which submits a form of the page it has open, so each submit follows an
 * OpenAsync. What a form did is then read from the graph paths or from the other player's
 * notifications. Only the check of return addresses calls the server's code directly, without
 * starting a server.
 */
using System.Net;
using PowderRun.Server.Friends;

namespace PowderRun.Server.Tests.Friends;

public sealed class NetworkPagesTests
{
    [Fact]
    public async Task TheInviteDialogListsInvitablePlayersEscapedAndSendsTheTickedOnes()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        // The name holds markup, so the dialog can be checked for showing it as text.
        using var cleo = await Player.NewAsync(server, "<i>Cleo</i>", "cleo");
        var dana = await Befriend.AccountAsync(server, "Dana", "dana");
        foreach (var player in new[] { ann, ben, cleo })
        {
            await Befriend.FriendsAsync(server, player.Id, dana);
        }

        // The picture is given as a script address, to see where the pages let that value through.
        var dialog = await ann.Browser.OpenAsync("dialog/invite?link=" + Uri.EscapeDataString(server.BaseAddress + "ForGames/PowderRun/FacebookLink.php")
            + "&title=" + Uri.EscapeDataString("I'm playing a great new game!") + "&description=Come+play&picture=javascript:alert(1)");

        Assert.Contains($"value=\"{ben.Id}\"> ", dialog.Body);
        Assert.Contains("&lt;i&gt;Cleo&lt;/i&gt;", dialog.Body);
        Assert.DoesNotContain("<i>Cleo</i>", dialog.Body);
        Assert.DoesNotContain($"value=\"{ann.Id}\"", dialog.Body);
        // The dialog may carry the address along as a form value, so that one spelling is taken
        // out first. Any other place, such as a link or an image source, would still fail.
        Assert.DoesNotContain("javascript:", dialog.Body.Replace("value=\"javascript:alert(1)\"", ""));

        var sent = await ann.Browser.SubmitAsync("/dialog/invite", new Dictionary<string, string> { ["to"] = ben.Id });

        Assert.Contains("Invite sent to 1 player.", sent.Body);
        var notifications = await ben.Browser.OpenAsync("notifications");
        Assert.Contains("I&#x27;m playing a great new game!", notifications.Body);
        // The invite was sent with the script address as its picture, and the notification must
        // leave the image out.
        Assert.DoesNotContain("<img class=\"picture\"", notifications.Body);
        await ben.Browser.SubmitAsync("/account/requests");
        Assert.Equal([ann.Id, dana], await ben.IdsAsync("graph/me/friends"));
        Assert.Equal([cleo.Id], await ann.IdsAsync("graph/me/invitable_friends"));
    }

    [Theory]
    [InlineData("feed")]
    [InlineData("notifications")]
    [InlineData("dialog/invite?title=Hi")]
    [InlineData("account/requests")]
    public async Task ASignedOutPageAsksForSignInAndComesBack(string path)
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var browser = new FormBrowser(server.BaseAddress);

        var page = await browser.OpenAsync(path);

        Assert.Equal("/account/signin", page.Address.AbsolutePath);
        // The return address keeps the query: "dialog/invite?title=Hi" must come back as
        // "/dialog/invite?title=Hi".
        Assert.Equal("/" + path, GameSignIn.ReturnUrl(page.Address));
    }

    [Fact]
    public async Task AFormPostedWithoutItsAntiforgeryTokenIsRefusedAndChangesNothing()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        // Dana is the friend they share, which makes Ben a player the dialog offers Ann.
        var dana = await Befriend.AccountAsync(server, "Dana", "dana");
        await Befriend.FriendsAsync(server, ann.Id, dana);
        await Befriend.FriendsAsync(server, ben.Id, dana);
        await ann.Browser.OpenAsync("dialog/invite");

        // The dialog was opened first and Ben is a valid choice, so the replaced token is the one
        // thing wrong with this form.
        var forged = await ann.Browser.SubmitAsync("/dialog/invite", new Dictionary<string, string>
        {
            ["to"] = ben.Id, ["__RequestVerificationToken"] = "forged",
        });

        Assert.Equal(HttpStatusCode.BadRequest, forged.Status);
        Assert.Empty((await ben.GraphAsync("graph/me/friendrequests")).GetProperty("data").EnumerateArray());
    }

    /// <summary>
    /// A path on this server is kept with its query, and everything else falls back to /feed.
    /// "//evil.example/" starts with a slash but names another host, and browsers read "/\" the
    /// same way, so checking the first character alone would not do. Empty and null have no page to
    /// return to.
    /// </summary>
    [Theory]
    [InlineData("/connect/authorize?client_id=x", "/connect/authorize?client_id=x")]
    [InlineData("//evil.example/", "/feed")]
    [InlineData("/\\evil.example/", "/feed")]
    [InlineData("https://evil.example/", "/feed")]
    [InlineData("", "/feed")]
    [InlineData(null, "/feed")]
    public void OnlyAPageOfThisServerIsReturnedTo(string? returnUrl, string expected) =>
        Assert.Equal(expected, PageSession.LocalReturn(returnUrl));

    [Fact]
    public async Task TheSharedLinkAndPicturesAreServed()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);

        Assert.Contains("<h1>PowderRun</h1>", await server.OkAsync(SharePages.LinkPage.TrimStart('/')));
        foreach (var name in new[] { "ZEMSkiIcon", "ZEMSki_Share_Gold", "ZEMSki_Share_Silver", "ZEMSki_Share_None" })
        {
            using var picture = await server.Client.GetAsync($"ForGames/PowderRun/FacebookShareImages/{name}.png");
            Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        }
        // A name outside the four above gives 404, so the picture path answers for known names
        // only.
        Assert.Equal(HttpStatusCode.NotFound, (await server.GetAsync("ForGames/PowderRun/FacebookShareImages/Other.png")).Status);
    }
}
