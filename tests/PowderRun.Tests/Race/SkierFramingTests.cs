using System.Numerics;
using PowderRun.Race;

namespace PowderRun.Tests.Race;

/// <summary>The field is framed so the skier is wholly on the canvas at either edge of the course.</summary>
[Collection(State.PlayerStateCollection.Name)]
public class SkierFramingTests
{
    [Theory]
    [InlineData(-RaceSimulation.EdgeX)]
    [InlineData(RaceSimulation.EdgeX)]
    public void TheSkierAtTheCourseEdgeIsDrawnWhollyOnTheCanvas(int edge)
    {
        var race = RaceHarness.Start(9);
        race.StartSkiingNow();
        race.Game.Simulation.SkierX = edge;
        race.Game.MoveSkier();
        race.Step();

        var skier = race.Headless.Recording!.Calls.Single(c => c.Sprite?.Name.StartsWith("race/skier_", StringComparison.Ordinal) == true
            && c.Sprite == race.Game.SkierImage.Sprite && c.Color.A > 0.9f);
        float left = float.MaxValue, right = float.MinValue;
        foreach (var corner in new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One })
        {
            var at = Vector2.Transform((corner - skier.Pivot) * skier.Size, skier.World);
            left = MathF.Min(left, at.X);
            right = MathF.Max(right, at.X);
        }
        Assert.True(left >= -360 && right <= 360, $"the skier spans x {left:0} to {right:0} of the canvas's -360 to 360");
        // the rules' numbers are the course's own: the skier is still at the edge it was put at
        Assert.Equal(edge, race.Game.Simulation.SkierX);
    }
}
