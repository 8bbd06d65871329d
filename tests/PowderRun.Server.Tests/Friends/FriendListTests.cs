/*
 * Covers the life of a friendship through the graph: asking, answering, removing, and finding
 * players to ask. Tests that need someone to act make a full Player with tokens, while those that
 * just need people to be found make bare accounts through Befriend. Results are read back from the
 * friend and request lists of both sides, so an answer that reports success without changing
 * anything would be caught.
 */
namespace PowderRun.Server.Tests.Friends;

public sealed class FriendListTests
{
    /// <summary>
    /// Each row is run on each store. A player who isn't the receiver and a request that doesn't
    /// exist both give 404, and a word other than accept or decline gives 400. The test works out
    /// the friendship itself: accept with 200 makes one friend, the other rows none.
    /// </summary>
    public static TheoryData<string, string, string, int> Answers => new()
    {
        // who answers, which request, the answer: the status, then whether the two are friends
        { "ben", "ann's", "accept", 200 },
        { "ben", "ann's", "decline", 200 },
        { "cleo", "ann's", "accept", 404 },
        { "cleo", "ann's", "decline", 404 },
        { "ann", "ann's", "accept", 404 },
        { "ben", "unknown", "accept", 404 },
        { "ben", "not a number", "accept", 404 },
        { "ben", "ann's", "maybe", 400 },
        { "ben", "ann's", "", 400 },
    };

    [Theory, SqliteStore(nameof(Answers)), PostgresStore(nameof(Answers))]
    public async Task ARequestIsAnsweredOnlyByItsReceiver(StoreKind store, string who, string which, string answer, int status)
    {
        await using var server = await NetworkServer.StartAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        using var cleo = await Player.NewAsync(server, "Cleo", "cleo");
        await ann.PostAsync("graph/me/invites", Befriend.Invite(ben.Id));
        var request = (await ben.GraphAsync("graph/me/friendrequests")).GetProperty("data")[0].GetProperty("id").GetString()!;
        var answering = new Dictionary<string, Player> { ["ann"] = ann, ["ben"] = ben, ["cleo"] = cleo }[who];
        // Any other word in the row, here "not a number", becomes "first", an id that can't be
        // read as a number and must still give 404.
        var id = which switch { "ann's" => request, "unknown" => "999999", _ => "first" };

        var (got, body) = await answering.SendAsync(HttpMethod.Post, "graph/me/friendrequests/" + Uri.EscapeDataString(id),
            new Dictionary<string, string> { ["answer"] = answer });

        Assert.True(got == status, $"{got} {body}");
        var friends = await ann.IdsAsync("graph/me/friends");
        // Ben's list tells whether the request was used up: 0 after a valid answer, still 1 after
        // a refused one, so that he can answer it later.
        var waiting = (await ben.GraphAsync("graph/me/friendrequests")).GetProperty("data").GetArrayLength();
        if (status == 200)
        {
            Assert.Equal("{\"success\":true}", body);
            Assert.Equal(answer == "accept" ? [ben.Id] : [], friends);
            Assert.Equal(0, waiting);
        }
        else
        {
            Assert.Empty(friends);
            Assert.Equal(1, waiting);
        }
    }

    [Fact]
    public async Task ADeclinedPlayerMayBeAskedAgainAndARemovedFriendIsGoneBothWays()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");
        await ann.PostAsync("graph/me/invites", Befriend.Invite(ben.Id));
        var first = (await ben.GraphAsync("graph/me/friendrequests")).GetProperty("data")[0].GetProperty("id").GetString();
        await ben.PostAsync("graph/me/friendrequests/" + first, new Dictionary<string, string> { ["answer"] = "decline" });

        // PairAsync invites again and expects exactly one waiting request from Ann, so it would
        // also fail if the declined one were still listed beside the new one.
        await Befriend.PairAsync(ann, ben);
        Assert.Equal([ben.Id], await ann.IdsAsync("graph/me/friends"));

        // Ben removes a friendship that Ann asked for: either side may end it, and it ends for
        // both. Doing it twice gives 404, as does "me" in place of a friend's id.
        Assert.Equal((200, "{\"success\":true}"), await ben.SendAsync(HttpMethod.Delete, "graph/me/friends/" + ann.Id));
        Assert.Empty(await ann.IdsAsync("graph/me/friends"));
        Assert.Empty(await ben.IdsAsync("graph/me/friends"));
        Assert.Equal(404, (await ben.SendAsync(HttpMethod.Delete, "graph/me/friends/" + ann.Id)).Status);
        Assert.Equal(404, (await ben.SendAsync(HttpMethod.Delete, "graph/me/friends/me")).Status);
        // once removed, either may ask again
        await Befriend.PairAsync(ben, ann);
        Assert.Equal([ann.Id], await ben.IdsAsync("graph/me/friends"));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task TheInvitablePlayersAreFriendsOfFriendsAndAnyoneCanBeFoundByName(StoreKind store)
    {
        await using var server = await NetworkServer.StartAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        var ben = await Befriend.AccountAsync(server, "Ben", "ben");
        var cleo = await Befriend.AccountAsync(server, "Cleo", "cleo");
        var joanna = await Befriend.AccountAsync(server, "Joanna", "joanna");
        var hannah = await Befriend.AccountAsync(server, "HANNAH", "hannah");
        // A chain from Ann over Ben to Cleo makes Cleo a friend of a friend. Joanna and Hannah are
        // linked to nobody, so they can be found by name alone.
        await Befriend.FriendsAsync(server, ann.Id, ben);
        await Befriend.FriendsAsync(server, ben, cleo);

        Assert.Equal([cleo], await ann.IdsAsync("graph/me/invitable_friends"));
        // "AnN" is matched anywhere in the name and in any case, in HANNAH and in Joanna, and the
        // searching Ann is left out. Hannah comes first though her account is the newer one, so
        // the order isn't that of creation.
        Assert.Equal([hannah, joanna], await ann.IdsAsync("graph/players?name=AnN"));
        // Spaces around the name are trimmed: " nnah " finds Hannah, but not Joanna, whose name
        // ends after "nna".
        Assert.Equal([hannah], await ann.IdsAsync("graph/players?name=%20nnah%20"));
        // Two letters are enough, and a player who is a friend already is still found.
        Assert.Equal([ben], await ann.IdsAsync("graph/players?name=be"));
        Assert.Empty(await ann.IdsAsync("graph/players?name=zz"));
        // The limits of a search: no name, one letter, one letter once the spaces are trimmed, and
        // 41 letters. The third shows that the length is taken after trimming.
        foreach (var bad in new[] { "graph/players", "graph/players?name=a", "graph/players?name=%20a%20", "graph/players?name=" + new string('a', 41) })
        {
            Assert.Equal(400, (await ann.SendAsync(HttpMethod.Get, bad)).Status);
        }

        // a player found by name can be invited, and then is offered no more
        await ann.PostAsync("graph/me/invites", Befriend.Invite(joanna));
        await ann.PostAsync("graph/me/invites", Befriend.Invite(cleo));
        // An invitation not yet answered is enough to take Cleo off the list; Joanna was never on
        // it, being no friend of a friend.
        Assert.Empty(await ann.IdsAsync("graph/me/invitable_friends"));
    }

    [Fact]
    public async Task ASearchAnswersAtMostTwentyPlayersAndNeedsAToken()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        // Ann's first name is Skier too, so 23 accounts match the search. The answer must hold 20
        // of them and leave her out.
        using var ann = await Player.NewAsync(server, "Skier", "ann");
        for (var i = 0; i < 22; i++)
        {
            await Befriend.AccountAsync(server, $"Skier {i:00}", $"skier{i}");
        }

        var found = await ann.IdsAsync("graph/players?name=skier");

        Assert.Equal(20, found.Length);
        Assert.DoesNotContain(ann.Id, found);
        Assert.Equal(401, (await ann.SendAsync(HttpMethod.Get, "graph/players?name=skier", token: "garbage")).Status);
    }
}
