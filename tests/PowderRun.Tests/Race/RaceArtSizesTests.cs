/*
 * Measures the race pictures as the sprite catalogue loads them and compares them with the numbers
 * the layout and the rules use. New art that breaks one of these would change how a slope plays,
 * not just how it looks.
 */
using PowderRun.Content;
using PowderRun.Engine.Rendering;
using PowderRun.Race;

namespace PowderRun.Tests.Race;

/// <summary>The course's picture sizes are gameplay: these are the rules the art has to keep.</summary>
public sealed class RaceArtSizesTests
{
    private static readonly SvgSpriteCatalog Art = new(PowderRunGame.ArtFolder);

    private static System.Numerics.Vector2 Size(string name) => Art.Get(name).Size;

    [Fact]
    public void TheStartLineIsAsTallAsTheLayoutCounts() =>
        Assert.Equal(RaceLayout.StartLineHeight, Size("race/start_line").Y);

    [Fact]
    public void TreesAndMogulsFitWellBetweenTheGatePoles()
    {
        foreach (var gate in RaceTemplates.Flags)
        {
            // The gap is the gate's width less a pole zone at each side. Trees count at 1.5 times
            // their width because they are drawn that much larger. With a gap of 100, a tree
            // picture must be under 40 wide and a mogul under 75.
            float gap = Size(gate).X - 2 * RaceRules.PoleZone;
            foreach (var tree in RaceTemplates.Trees)
                Assert.True(Size(tree).X * 1.5f < gap * 0.6f, tree + " is as wide as the gate's gap");
            foreach (var log in RaceTemplates.Logs)
                Assert.True(Size(log).X < gap * 0.75f, log + " is as wide as the gate's gap");
        }
    }

    [Fact]
    public void AllGatePicturesShareOneSize()
    {
        var sizes = RaceTemplates.Flags.Select(Size).Distinct().ToArray();
        Assert.Single(sizes);
        // The widest gate still ends inside the course (its left edge goes up to +120).
        Assert.True(120 + sizes[0].X <= 360);
    }

    /// <summary>
    /// Rows are stacked by picture height, so moguls of unequal height would move the rows below
    /// them depending on which picture was chosen. Their widths may differ.
    /// </summary>
    [Fact]
    public void MogulPicturesShareOneHeightSoTheLayoutIsFixed() =>
        Assert.Single(RaceTemplates.Logs.Select(l => Size(l).Y).Distinct());

    [Fact]
    public void EverySkierPictureIsTheSameSize()
    {
        var sizes = Enumerable.Range(0, 11).Select(i => Size("race/skier_" + i)).Distinct();
        Assert.Single(sizes);
    }
}
