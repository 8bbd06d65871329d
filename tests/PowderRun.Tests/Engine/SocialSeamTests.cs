/*
 * Checks the layer between the game and a social network: results of calls, the access token, the
 * default network and profile pictures. A result finishes once, by success, failure or
 * cancellation, and an answer's JSON object becomes nested dictionaries and lists. Pictures are
 * checked by their PNG header alone, which the helpers at the end build for any size.
 */
using PowderRun.Engine;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.Social;

namespace PowderRun.Tests.Engine;

public sealed class SocialSeamTests
{
    [Fact]
    public void AnAnswerBecomesNestedDictionariesListsAndNumbers()
    {
        var result = SocialResult.Answered("""
            {"id":"1001","first_name":"Ann","n":12,"x":1.5,"ok":true,"gone":null,
             "picture":{"data":{"url":"http://h/p.png","width":100}},"data":[{"id":"7"},null]}
            """);
        var d = result.ResultDictionary;
        Assert.Equal("1001", d["id"]);
        // Whole numbers arrive as long and fractions as double. The values are boxed, so a cast to
        // int would throw.
        Assert.Equal(12L, d["n"]);
        Assert.Equal(1.5, d["x"]);
        Assert.Equal(true, d["ok"]);
        // Null members are dropped, so callers test for the key and not for a null value. Null
        // list entries go too, which is why the list below has a single element.
        Assert.False(d.ContainsKey("gone"));
        var data = (Dictionary<string, object>)((Dictionary<string, object>)d["picture"])["data"];
        Assert.Equal("http://h/p.png", data["url"]);
        Assert.Equal(100L, data["width"]);
        Assert.Equal("7", ((Dictionary<string, object>)Assert.Single((List<object>)d["data"]))["id"]);
        Assert.Equal("12", SocialJson.Text(d, "n"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html>oops</html>")]
    [InlineData("[1,2]")]
    [InlineData("{\"id\":")]
    [InlineData("\"text\"")]
    public void GarbageKeepsItsRawTextAndGivesAnEmptyDictionary(string answer)
    {
        var result = SocialResult.Answered(answer);
        Assert.True(result.IsDone);
        // An answer that cannot be read is not reported as an error. Callers see it only by the
        // empty dictionary, with the raw text kept for a closer look. The same holds for valid
        // JSON that is no object, such as a list.
        Assert.Equal("", result.Error);
        Assert.Equal(answer, result.RawText);
        Assert.Empty(result.ResultDictionary);
    }

    [Fact]
    public void AResultShowsNothingUntilDoneAndIsFinishedOnlyOnce()
    {
        var result = new SocialResult();
        Assert.False(result.IsDone);
        // The first outcome wins: the later Fail and Succeed change nothing.
        result.Cancel();
        result.Fail("late");
        result.Succeed("{\"id\":\"1\"}");
        Assert.True(result.Cancelled);
        Assert.Equal("", result.Error);
        Assert.True(result.ResultDictionary.ContainsKey("cancelled"));
        // A blank message is replaced by a general one, so a failed result never has an empty
        // Error that would look like success.
        Assert.Equal("social network call failed", SocialResult.Failed(" ").Error);
    }

    [Fact]
    public void TheTokenIsLeftOutOfItsText()
    {
        var token = new SocialAccessToken("1001", ["openid"], "s3cret-token");
        // Looks for the beginning of the token only, so a shortened form in the text would be
        // caught as well.
        Assert.DoesNotContain("s3cret", token.ToString());
        Assert.Contains("1001", token.ToString());
    }

    [Fact]
    public void TheDefaultSocialNetworkInitialisesButNeverLogsIn()
    {
        var social = new GameServices().Social;
        Assert.True(social.Initialize().IsDone);
        Assert.True(social.IsInitialized);
        Assert.False(social.IsLoggedIn);
        // Calls that cannot work return a result with an error instead of throwing.
        Assert.NotEqual("", social.LogInWithReadPermissions(["public_profile"]).Error);
        Assert.NotEqual("", social.GraphQuery("/me").Error);
        Assert.Null(social.CurrentAccessToken);
    }

    [Fact]
    public void APngBecomesASpriteOfItsPixelSize()
    {
        var png = Png(100, 80);
        var sprite = PngPicture.TryCreate("friend/7", png);
        Assert.NotNull(sprite);
        Assert.Equal(new System.Numerics.Vector2(100, 80), sprite.Size);
        // The sprite holds the caller's array itself, so the bytes must not be changed afterwards.
        Assert.Same(png, sprite.EncodedImage);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(5000, 10)]
    public void APngOfNoSizeOrAHugeOneIsRefused(int width, int height) =>
        Assert.Null(PngPicture.TryCreate("x", Png(width, height)));

    [Fact]
    public void BytesThatAreNoPngAreRefused()
    {
        Assert.Null(PngPicture.TryCreate("x", "<html>not a picture</html>"u8.ToArray()));
        // Twenty bytes end right after the width, so the height is missing.
        Assert.Null(PngPicture.TryCreate("x", Png(10, 10)[..20]));
    }

    /// <summary>The signature and header chunk of a PNG of the given size (enough for the size reader).</summary>
    public static byte[] Png(int width, int height)
    {
        var bytes = new List<byte> { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };
        bytes.AddRange("IHDR"u8.ToArray());
        bytes.AddRange(BigEndian(width));
        bytes.AddRange(BigEndian(height));
        // The first five bytes complete the 13 of the header chunk after width and height. The
        // last four sit where its checksum belongs and are zero, so the result suits only a reader
        // that does not verify it.
        bytes.AddRange(new byte[] { 8, 6, 0, 0, 0, 0, 0, 0, 0 });
        return bytes.ToArray();
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 5000 becomes 0, 0, 0x13, 0x88.
    /// </summary>
    private static byte[] BigEndian(int value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];
}
