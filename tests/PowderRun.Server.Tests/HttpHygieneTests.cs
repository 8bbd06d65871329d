/*
 * Checks that successes and refusals alike carry the same safe headers and a short plain text
 * body. Each row of Answers is sent to a fresh server, and the refusals range from an unknown path
 * or wrong method to a URL or header beyond the size limits.
 */
using System.Net;

namespace PowderRun.Server.Tests;

public class HttpHygieneTests
{
    /// <summary>
    /// Each row holds the method, the path, the bytes of padding to send in a header (0 for none)
    /// and the expected status.
    /// </summary>
    public static IEnumerable<object[]> Answers =>
    [
        ["GET", Paths.GiftCount("11"), 0, HttpStatusCode.OK],
        ["GET", Paths.Game + "Nothing.php?ID=11", 0, HttpStatusCode.NotFound],
        ["GET", "", 0, HttpStatusCode.NotFound],
        ["POST", Paths.GiftCount("11"), 0, HttpStatusCode.MethodNotAllowed],
        ["GET", Paths.GiftCount("11") + "&Pad=" + new string('1', 170 * 1024), 0, HttpStatusCode.RequestUriTooLong],
        ["GET", Paths.GiftCount("11"), 40 * 1024, HttpStatusCode.RequestHeaderFieldsTooLarge],
        ["GET", Paths.GiftCount("x"), 0, HttpStatusCode.BadRequest],
    ];

    [Theory, MemberData(nameof(Answers))]
    public async Task EveryAnswerIsTypedPlainTextWithoutAServerName(string method, string path, int headerBytes, HttpStatusCode status)
    {
        await using var server = await RunningServer.StartAsync(StoreKind.Sqlite);
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (headerBytes > 0)
        {
            request.Headers.Add("X-Pad", new string('a', headerBytes));
        }

        using var response = await server.Client.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(status, response.StatusCode);
        // Single also fails when the header is sent twice.
        Assert.Equal("nosniff", Assert.Single(response.Headers.GetValues("X-Content-Type-Options")));
        Assert.False(response.Headers.Contains("Server"));
        Assert.Equal("text/plain", response.Content.Headers.ContentType?.MediaType);
        // One line of 1 to 200 characters: an empty body or an error page of several lines fails.
        Assert.Matches(@"^[^\r\n]{1,200}$", body);
    }
}
