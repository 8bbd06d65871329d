/*
 * Checks players' pictures at three levels: the PNG address with its size limits, the graph's
 * answers about a picture, and the initials taken from a name. The first two go over HTTP to a
 * server and players made for the test; the last calls AvatarPainter directly and needs neither.
 */
using PowderRun.Server.Friends;
using SkiaSharp;

namespace PowderRun.Server.Tests.Friends;

public sealed class PictureTests
{
    /// <summary>
    /// Sizes 1 and 5000 are pulled to the nearer limit, 16 and 512. A missing, negative or
    /// unreadable size is not pulled but replaced by 100, so -3 gives 100 and not 16.
    /// </summary>
    [Theory]
    [InlineData("", 100)]
    [InlineData("?size=16", 16)]
    [InlineData("?size=512", 512)]
    [InlineData("?size=1", 16)]
    [InlineData("?size=5000", 512)]
    [InlineData("?size=-3", 100)]
    [InlineData("?size=abc", 100)]
    public async Task APlayersPictureIsAPngOfTheAskedSizeWithinTheLimits(string query, int side)
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");

        // GetByteArrayAsync throws on an error status, so a refused request fails here and not as
        // a puzzling decode.
        var bytes = await server.Client.GetByteArrayAsync($"pictures/{ann.Id}.png{query}");

        using var picture = SKBitmap.Decode(bytes);
        Assert.Equal((side, side), (picture.Width, picture.Height));
    }

    [Fact]
    public async Task TheGraphAnswersAPictureOrItsAddressAndAnUnknownIdIsNotFound()
    {
        await using var server = await NetworkServer.StartAsync(StoreKind.Sqlite);
        using var ann = await Player.NewAsync(server, "Ann", "ann");
        using var ben = await Player.NewAsync(server, "Ben", "ben");

        // With redirect=false the graph answers JSON naming the picture's address; the same
        // request without it ends at the PNG itself.
        var address = await ann.GraphAsync($"graph/{ben.Id}/picture?g&width=64&height=64&redirect=false");
        Assert.Equal($"{server.BaseAddress}pictures/{ben.Id}.png?size=64", address.GetProperty("data").GetProperty("url").GetString());
        using var request = new HttpRequestMessage(HttpMethod.Get, $"graph/{ben.Id}/picture?g&width=100&height=100");
        request.Headers.Authorization = new("Bearer", ann.AccessToken);
        using var png = await server.Client.SendAsync(request);
        Assert.Equal("image/png", png.Content.Headers.ContentType?.MediaType);
        Assert.Equal(100, SKBitmap.Decode(await png.Content.ReadAsByteArrayAsync()).Width);
        Assert.Equal(404, (await ann.SendAsync(HttpMethod.Get, "graph/999999/picture?g&width=100&height=100")).Status);
        Assert.Equal(404, (int)(await server.GetAsync("pictures/999999.png")).Status);
    }

    /// <summary>
    /// The first two words that yield a letter count: extra spaces are skipped, "😀 Bo" gives only
    /// B, and a name without letters gives a question mark.
    /// </summary>
    [Theory]
    [InlineData("Ann", "A")]
    [InlineData("ann lee", "AL")]
    [InlineData("  Mary  Ann  Lee ", "MA")]
    [InlineData("élodie", "É")]
    [InlineData("😀 Bo", "B")]
    [InlineData("!!!", "?")]
    [InlineData("", "?")]
    public void InitialsAreUpToTwoCapitalLetters(string name, string initials) =>
        Assert.Equal(initials, AvatarPainter.Initials(name));
}
