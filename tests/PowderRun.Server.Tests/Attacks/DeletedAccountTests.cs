/*
 * Gives two befriended players scores, gifts and a post, deletes one account through its page, and
 * checks what is left from both sides. Ann's access token, refresh token and page session must all
 * stop working, and Ben must no longer see her as a friend, in rankings, in gifts or in the feed.
 * A new account under the same user name then shows that nothing is inherited.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using PowderRun.Server.Friends;
using PowderRun.Server.Tests.Friends;

namespace PowderRun.Server.Tests.Attacks;

/// <summary>A player deletes their account: nothing of them stays for others to see, and nothing of theirs opens again.</summary>
public sealed class DeletedAccountTests
{
    /// <summary>
    /// The two store attributes supply the StoreKind, so the same deletion is checked against each
    /// database.
    /// </summary>
    [Theory, SqliteStore, PostgresStore]
    public async Task ADeletedAccountLeavesNoNamePostsFriendshipsGiftsOrRuns(StoreKind store)
    {
        await using var server = await NetworkServer.StartGuardedAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        await Befriend.FriendsAsync(server, ann.Id, ben.Id);
        // times proved by their runs, as the verified sends store them
        var records = server.Services.GetRequiredService<PowderRun.Server.Storage.IGameStore>();
        await records.SendScoreAsync(ann.Id, new PowderRun.Server.Storage.SlopeScore(1, 48, 3), PowderRun.Server.Storage.ScoreTrust.Shown);
        await records.SendScoreAsync(ben.Id, new PowderRun.Server.Storage.SlopeScore(1, 50, 3), PowderRun.Server.Storage.ScoreTrust.Shown);
        // Gifts go both ways, so the deletion meets one that Ann sent as well as one that she
        // received.
        Assert.Equal((200, "1"), await ann.SendAsync(HttpMethod.Get, Paths.SendTry(ann.Id, ben.Id)));
        Assert.Equal((200, "1"), await ben.SendAsync(HttpMethod.Get, Paths.SendTry(ben.Id, ann.Id)));
        await ann.PostAsync("graph/me/feed", new Dictionary<string, string> { ["name"] = "Ann's run", ["caption"] = "slope 1" });
        // The answer starts with the number of entries: 2 here with Ann and Ben, 1 once she is
        // gone. This makes the later check meaningful.
        Assert.StartsWith("2~", (await ben.SendAsync(HttpMethod.Get, Paths.Ranked(ben.Id, 1, ann.Id))).Body);

        await ann.Browser.OpenAsync(AccountPages.Path);
        // The confirmation is right and only the password is wrong, so the refusal must come from
        // the password; the account has to survive it for the next submission to work.
        var refused = await ann.Browser.SubmitAsync(AccountPages.DeletePath, new Dictionary<string, string> { ["password"] = "wrong", ["confirm"] = "delete" });
        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        var deleted = await ann.Browser.SubmitAsync(AccountPages.DeletePath, new Dictionary<string, string> { ["password"] = "snowfall-42", ["confirm"] = "delete" });
        Assert.Contains("Your account was deleted", deleted.Body);

        // nothing of Ann's opens again, once the token checks have looked again
        server.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(401, (await ann.SendAsync(HttpMethod.Get, "graph/me")).Status);
        Assert.Equal(401, (await ann.SendAsync(HttpMethod.Get, Paths.GiftCount(ann.Id))).Status);
        var client = GameSignIn.Client(server.BaseAddress, new GameSignIn(new FormBrowser(server.BaseAddress), _ => Task.CompletedTask));
        // The sign-in script does nothing because only the refresh call is used, and it needs no
        // browser.
        Assert.True((await client.RefreshTokenAsync(ann.RefreshToken)).IsError);
        Assert.Equal(PageSession.SignInPath, (await ann.Browser.OpenAsync("/feed")).Address.AbsolutePath);
        // and nothing of Ann shows to Ben
        Assert.Empty(await ben.IdsAsync("graph/me/friends"));
        Assert.Equal(404, (await ben.SendAsync(HttpMethod.Get, $"graph/{ann.Id}/picture")).Status);
        Assert.Equal((200, "0"), await ben.SendAsync(HttpMethod.Get, Paths.GiftCount(ben.Id)));
        // Ben still asks for Ann by id, yet only his own entry, time 50 and trophy 3, comes back.
        Assert.Equal((200, "1~1~" + ben.Id + "~50~3~"), await ben.SendAsync(HttpMethod.Get, Paths.Ranked(ben.Id, 1, ann.Id)));
        Assert.DoesNotContain("Ann", (await ben.Browser.OpenAsync("/feed")).Body);
        // the name is free again, and the id is never given again
        using var another = await Player.NewAsync(server, "Ann", "ann");
        // Ben registered after Ann, so an id above his cannot be hers reused: had they been 11 and
        // 12, a second 11 would fail here.
        Assert.True(long.Parse(another.Id) > long.Parse(ben.Id));
        Assert.Equal((200, "0"), await another.SendAsync(HttpMethod.Get, Paths.GiftCount(another.Id)));
    }
}
