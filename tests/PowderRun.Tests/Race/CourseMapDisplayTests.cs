/*
 * Checks how the race screen turns the generated rows into pictures and scrolls them past the
 * skier. RaceHarness starts a slope, after which row r of MapType and MapX is shown by
 * ARRAY_MapBitmaps[r]. Rows hang downwards from y = 0, and the map groups move up as MapY grows.
 * The last test ties the drawing to the rules: a row has to be tested when its drawn bottom edge
 * meets the skier's feet.
 */
using PowderRun.Content;
using PowderRun.Race;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Race;

[Collection(PlayerStateCollection.Name)]
public sealed class CourseMapDisplayTests
{
    [Fact]
    public void SlopeOnePutsFortyFourRowsOnScreen()
    {
        var race = RaceHarness.Start(1);
        var game = race.Game;
        Assert.Equal(44, game.MapLength);
        Assert.Equal(44, game.LAYER_MapUnderSkier.Children.Count);
        Assert.All(Enumerable.Range(0, 44), r => Assert.NotNull(game.ARRAY_MapBitmaps[r]));
        // Rows past MapLength are built but get no picture, so their entries stay null.
        Assert.Null(game.ARRAY_MapBitmaps[44]);
        Assert.Equal(GameController.MAP_Finish, game.MapType[39]);
        Assert.Equal([1, 1, 2, 2], game.MapType[40..44]);
        Assert.Equal(GameController.SnowTiles, game.LAYER_Snow.Children.Count);
    }

    [Fact]
    public void GatesAlternateSecondKindFirst()
    {
        var race = RaceHarness.Start(1);
        var game = race.Game;
        for (int pass = 1; pass < 10; pass++)
        {
            // A gate stands in each fourth row: pass 1 is row 3, pass 9 is row 35. Row 39 would be
            // pass 10, but that is the finish, so the loop stops before it.
            int row = 4 * pass - 1;
            var expected = pass % 2 == 1 ? game.FlagPictures[2] : game.FlagPictures[0];
            Assert.Same(expected, game.ARRAY_MapBitmaps[row]!.Sprite);
        }
    }

    [Fact]
    public void RowsStackDownTheColumnByTheirHeightsAndTheGap()
    {
        var race = RaceHarness.Start(3);
        var game = race.Game;
        int y = 0;
        for (int r = 0; r < game.MapLength; r++)
        {
            var image = game.ARRAY_MapBitmaps[r]!;
            var position = image.Element.LocalPosition;
            Assert.Equal((float)y, position.Y);
            // Row 0 is the start line, whose x is not compared with MapX.
            if (r > 0)
                Assert.Equal((float)game.MapX[r], position.X);

            var size = image.Sprite!.Size;
            // Trees are enlarged by 1.5 both ways, gates in height only, and other rows keep their
            // picture's size.
            var shown = game.MapType[r] switch
            {
                GameController.MAP_Tree => size * 1.5f,
                GameController.MAP_Flag or GameController.MAP_Flag2 => size with { Y = size.Y * 1.5f },
                _ => size,
            };
            Assert.Equal(shown, image.Size);
            // The shown height is cut to a whole number before the gap is added. A picture 45 high
            // shown at 67.5 moves the next row down by 67 plus the gap, so adding up the uncut
            // heights would drift away from the drawn rows.
            y -= (int)shown.Y + game.SpaceBetweenRows;
        }
    }

    [Fact]
    public void TheSameSlopeShowsTheSameTreesTwice()
    {
        // Joins the picture name and the position of each tree, so a change in either makes the
        // two runs differ.
        string[] Trees(RaceHarness race)
        {
            var game = race.Game;
            return Enumerable.Range(0, game.MapLength)
                .Where(r => game.MapType[r] == GameController.MAP_Tree)
                .Select(r => game.ARRAY_MapBitmaps[r]!.Sprite!.Name + "@" + game.ARRAY_MapBitmaps[r]!.Element.LocalPosition)
                .ToArray();
        }

        var first = Trees(RaceHarness.Start(12));
        var second = Trees(RaceHarness.Start(12));
        Assert.Equal(first, second);
        // Without these two checks the comparison would also pass on a slope whose trees all
        // looked alike.
        Assert.True(first.Distinct().Count() > 1);
        Assert.True(first.Select(t => t.Split('@')[0]).Distinct().Count() >= 3, "the slope shows a single kind of tree");
    }

    [Fact]
    public void ScrollingMovesBothMapGroupsAndTheSnowTogether()
    {
        var race = RaceHarness.Start(7);
        var game = race.Game;
        float start = game.MapStartPosition.Y;
        game.MapY = 500;
        // UpdateMapY adds MapY to the start position and applies the sum to both map groups and
        // the snow. If one of them lagged, rows drawn over the skier would part from those drawn
        // under him.
        game.UpdateMapY();
        Assert.Equal(start + 500, game.MapGroup.LocalPosition.Y);
        Assert.Equal(start + 500, game.MapGroupBottom.LocalPosition.Y);
        Assert.Equal(start + 500, game.LAYER_Snow.LocalPosition.Y);
        Assert.Equal(game.LAYER_MapUnderSkier.WorldPosition, game.LAYER_MapOverSkier.WorldPosition);
    }

    [Fact]
    public void EachRowIsTestedAsItsBottomEdgeReachesTheSkiersFeet()
    {
        var race = RaceHarness.Start(9);
        var game = race.Game;
        race.StartSkiingNow();
        float feet = game.SkierGroup.WorldPosition.Y;
        Assert.Equal(RaceLayout.SkierFeetY, feet, 3);
        // the field is drawn at a scale about the feet; the course's own units are what the rules step in
        float scale = game.SkierGroup.Parent!.LocalScale.Y;

        while (game.TimerRunning && game.MapCheckIndex < 30)
        {
            // Read before the move, because a tested row moves MapCheckIndex on to the next one.
            // Ticks that test nothing leave it alone and are skipped.
            int row = game.MapCheckIndex;
            game.MoveSkier();
            if (game.MapCheckIndex == row)
                continue;
            var image = game.ARRAY_MapBitmaps[row]!;
            // The picture's position is its top edge. Its height is in course units, so it is
            // scaled before being taken from a world position, and the distance to the feet is
            // divided by the scale again below.
            float bottom = image.Element.WorldPosition.Y - image.Size.Y * scale;
            // The test falls on the tick that takes the bottom edge past the feet: within one step.
            Assert.InRange((bottom - feet) / scale, -0.01f, 5.01f);
        }
    }
}
