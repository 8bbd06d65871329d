/*
 * Sends the server forms, return addresses and tokens that are broken or in the wrong place, and
 * expects a plain 400 for each. The form and token tests go on to read the player's scores,
 * because a refusal must also leave nothing stored. The return address test sends the same value
 * by three routes, two in a query and one in a posted form, and holds all three answers to the
 * same rule.
 */
using System.Net;
using System.Text;
using PowderRun.Server.Tests.Friends;

namespace PowderRun.Server.Tests.Attacks;

/// <summary>Bodies, addresses and tokens in shapes no honest client sends: each gets a 4xx with one line.</summary>
public sealed class MalformedInputTests
{
    /// <summary>
    /// In order: no boundary, a part that is never closed, a boundary of 200 characters, 1100
    /// fields and a value of 5 MB. The last three go past ASP.NET Core's default limits of 128
    /// characters, 1024 fields and 4 MB for a value.
    /// </summary>
    public static IEnumerable<object?[]> BrokenForms =>
    new (string Type, string Body)[]
    {
        ("multipart/form-data", "score=5"),
        ("multipart/form-data; boundary=x", "--x\r\nContent-Disposition: form-data; name=\"score\"\r\n\r\n5"),
        ("multipart/form-data; boundary=" + new string('b', 200), "--b\r\n"),
        ("application/x-www-form-urlencoded", string.Concat(Enumerable.Range(0, 1100).Select(i => $"k{i}=1&"))),
        ("application/x-www-form-urlencoded", "score=" + new string('9', 5 * 1024 * 1024)),
    }.Select(c => new object?[] { c.Type, c.Body });

    [Theory, SqliteStore(nameof(BrokenForms)), PostgresStore(nameof(BrokenForms))]
    public async Task ABrokenFormBodyOnTheGraphGets400WithOneLine(StoreKind store, string type, string body)
    {
        await using var server = await NetworkServer.StartAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        foreach (var path in new[] { "graph/me/scores", "graph/me/feed", "graph/me/apprequests", "graph/me/invites" })
        {
            // A request message can be sent once, so each path gets a new one.
            using var request = new HttpRequestMessage(HttpMethod.Post, path);
            request.Headers.Authorization = new("Bearer", ann.AccessToken);
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            // Added without validation, so the header goes out as written even when its value is
            // malformed.
            request.Content.Headers.TryAddWithoutValidation("Content-Type", type);

            using var response = await server.Client.SendAsync(request);

            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            Assert.Matches(@"^[^\r\n]{8,300}$", await response.Content.ReadAsStringAsync());
        }
        // Some of the bodies hold a readable score, such as score=5, yet none may have been saved.
        Assert.Equal(0, (await ann.GraphAsync("graph/app/scores")).GetProperty("data").GetArrayLength());
    }

    /// <summary>
    /// Each begins with a slash and so looks like a local path. The second would turn into
    /// //evil.example, an address on another host, if the wide space in it were dropped.
    /// </summary>
    public static TheoryData<string> OddReturnAddresses => new()
    {
        "/feed\u3000",
        "/\u3000/evil.example",
        "/feed\u00a0x",
        "/caf\u00e9",
    };

    [Theory, MemberData(nameof(OddReturnAddresses))]
    public async Task AReturnAddressWithCharactersNoAddressHoldsGets400(string returnUrl)
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        // Percent-encoding carries the odd characters to the server intact, where the query is
        // decoded again.
        var escaped = Uri.EscapeDataString(returnUrl);

        using var shown = await server.Client.GetAsync("account/signin?returnUrl=" + escaped);
        // The page is opened without the odd address, so that the post brings it in the form field
        // alone.
        await ann.Browser.OpenAsync("account/signin");
        var posted = await ann.Browser.SubmitAsync("/account/signin", new Dictionary<string, string>
        {
            ["username"] = "ann", ["password"] = "snowfall-42", ["returnUrl"] = returnUrl,
        });
        var requests = await ann.Browser.OpenAsync("account/requests?returnUrl=" + escaped);

        foreach (var (status, body) in new[]
            { (shown.StatusCode, await shown.Content.ReadAsStringAsync()), (posted.Status, posted.Body), (requests.Status, requests.Body) })
        {
            Assert.Equal(HttpStatusCode.BadRequest, status);
            Assert.Contains("return address", body);
        }
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task AnAccessTokenInTheAddressIsRefused(StoreKind store)
    {
        await using var server = await NetworkServer.StartGuardedAsync(store);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        var token = Uri.EscapeDataString(ann.AccessToken);

        foreach (var path in new[] { "graph/me", Paths.GiftCount(ann.Id), Paths.ScoreSend(ann.Id, 1, 48, 3) })
        {
            // Paths that already have a query take the token after an ampersand, the others after
            // a question mark.
            var answer = await server.GetAsync(path + (path.Contains('?') ? "&" : "?") + "access_token=" + token);
            Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
            // The token is a valid one, so the refusal is about where it was put, and the answer
            // must name the header it belongs in.
            Assert.Contains("Authorization", answer.Body);
        }
        // Sent with the token in its header, this shows that the score request refused above left
        // nothing behind.
        Assert.Equal((200, "0"), await ann.SendAsync(HttpMethod.Get, Paths.ScoresSync(ann.Id, 0, "", "")));
    }
}
