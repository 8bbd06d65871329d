/*
 * Checks how SpriteTextures picks the scale for its art: StepFor rounds the need up to a step, and
 * Follow raises Scale only when the need passes the current step.
 */
using PowderRun.Desktop.Rendering;
using PowderRun.Engine.Platform;

namespace PowderRun.Desktop.Tests.Rendering;

public sealed class SpriteTexturesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-textures-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    // a 540 x 960 window needs 0.75 pixels a unit: the step above is 2^(-1/4)
    [InlineData(0.75f, 0.8409f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1.6818f)]
    [InlineData(2f, 2f)]
    [InlineData(0.01f, 0.25f)]
    [InlineData(100f, 4f)]
    [InlineData(float.NaN, 1f)]
    public void ArtIsRasterisedAtTheStepAtOrAboveWhatTheWindowNeeds(float needed, float step)
    {
        // The steps are quarter powers of two: 1.5 lies above 2^(1/2), about 1.414, so it gets
        // 2^(3/4), about 1.6818. Results stay within 0.25 and 4, and NaN gives 1.
        Assert.Equal(step, SpriteTextures.StepFor(needed), 3);
    }

    [Fact]
    public void ArtIsRasterisedAgainOnlyWhenTheWindowGrowsPastIt()
    {
        File.WriteAllText(Path.Combine(_dir, "dot.svg"), """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><rect width="8" height="8"/></svg>""");
        var log = new MemoryLog();
        using var textures = new SpriteTextures(_dir, 0.75f, log);
        Assert.Equal(SpriteTextures.StepFor(0.75f), textures.Scale);

        // smaller, or larger within the step: the art already serves
        textures.Follow(0.5f);
        // Just below the current step of about 0.8409, so nothing is drawn again and the log stays
        // empty.
        textures.Follow(0.84f);
        Assert.Equal(SpriteTextures.StepFor(0.75f), textures.Scale);
        Assert.Empty(log.Entries);

        textures.Follow(1.5f);
        Assert.Equal(SpriteTextures.StepFor(1.5f), textures.Scale);
        // The message gives the new step to three decimals, 1.682, not the 1.5 that was asked for.
        Assert.Contains(log.Entries, e => e.Message.Contains("rasterised again at 1.682", StringComparison.Ordinal));

        // shrinking back keeps the larger art
        textures.Follow(0.75f);
        Assert.Equal(SpriteTextures.StepFor(1.5f), textures.Scale);
    }
}
