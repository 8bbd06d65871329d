using PowderRun.Desktop.Rendering;

namespace PowderRun.Desktop.Tests.Rendering;

public class StartUpGarbageTests
{
    // each frame: 'a' all in with time to spare, 'b' all in but busy, '.' still uploading
    [Theory]
    [InlineData("aa", 0)]            // each made texture is drawn before its pieces can go
    [InlineData("aaa", 1)]
    [InlineData("aaaaaaaa", 1)]      // once, not every frame
    [InlineData("aabbbbba", 1)]      // a busy frame waits for one with time left
    [InlineData("aabbbbbb", 0)]
    [InlineData("aa.aa", 0)]         // an upload in between starts the count again
    [InlineData("aaa..aaa", 2)]      // art rasterised again for a larger window: once more when it is in
    public void CollectsOnceAfterAllIsInAndAFrameHasTime(string frames, int collections)
    {
        var garbage = new StartUpGarbage();
        foreach (char frame in frames)
            garbage.Update(allIn: frame != '.', msLeft: frame == 'a' ? StartUpGarbage.NeedsMs + 1 : StartUpGarbage.NeedsMs - 1);
        Assert.Equal(collections, garbage.Collections);
    }
}
