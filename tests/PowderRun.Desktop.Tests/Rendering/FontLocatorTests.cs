/*
 * Checks which regular and bold paths FontLocator.Find returns, with a set of paths in place of
 * the disk, so no font has to be installed.
 */
using PowderRun.Desktop.Rendering;

namespace PowderRun.Desktop.Tests.Rendering;

public class FontLocatorTests
{
    [Fact]
    public void ARequestedFontComesFirstWithItsBoldBeside()
    {
        // A system candidate exists too, which shows that the requested font wins over it.
        var files = new HashSet<string> { "/f/Nice.ttf", "/f/Nice-Bold.ttf", FontLocator.RegularCandidates[0] };
        Assert.Equal(("/f/Nice.ttf", "/f/Nice-Bold.ttf"), FontLocator.Find("/f/Nice.ttf", files.Contains));
    }

    [Fact]
    public void ARequestedFontWithoutBoldIsUsedForBoth()
    {
        var files = new HashSet<string> { "/f/Plain.ttf" };
        Assert.Equal(("/f/Plain.ttf", "/f/Plain.ttf"), FontLocator.Find("/f/Plain.ttf", files.Contains));
    }

    [Fact]
    public void AMissingRequestedFontFallsBackToTheSystemOnes()
    {
        // Only the second candidate of each list exists, so the search has to go on past a missing
        // first one.
        var files = new HashSet<string> { FontLocator.RegularCandidates[1], FontLocator.BoldCandidates[1] };
        Assert.Equal((FontLocator.RegularCandidates[1], FontLocator.BoldCandidates[1]), FontLocator.Find("/gone.ttf", files.Contains));
    }

    [Fact]
    public void NoFontAtAllGivesNothing()
    {
        Assert.Equal((null, null), FontLocator.Find(null, _ => false));
    }
}
