using System.Numerics;

namespace PowderRun.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    // window, canvas picture size, its top-left corner
    [InlineData(540, 960, 540, 960, 0, 0)]
    [InlineData(1080, 1920, 1080, 1920, 0, 0)]
    [InlineData(1920, 1080, 608, 1080, 656, 0)]      // landscape: bars left and right
    [InlineData(720, 2000, 720, 1280, 0, 360)]        // tall: bars above and below
    [InlineData(0, 0, 1, 1, 0, 0)]                    // minimised window
    public void CanvasIsFittedAndCentred(int w, int h, int viewW, int viewH, int x, int y)
    {
        var box = new Letterbox(w, h);
        Assert.Equal((viewW, viewH, x, y), (box.ViewWidth, box.ViewHeight, box.OffsetX, box.OffsetY));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(777, 1333)]
    public void WindowPointsMapToCanvasPointsAndBack(int w, int h)
    {
        var box = new Letterbox(w, h);
        // the centre of the picture is the canvas origin, its top-left corner is (-360, 640)
        var centre = new Vector2(box.OffsetX + box.ViewWidth / 2f, box.OffsetY + box.ViewHeight / 2f);
        AssertNear(Vector2.Zero, box.WindowToCanvas(centre));
        AssertNear(new Vector2(-360, 640), box.WindowToCanvas(new Vector2(box.OffsetX, box.OffsetY)));
        AssertNear(new Vector2(360, -640), box.WindowToCanvas(new Vector2(box.OffsetX + box.ViewWidth, box.OffsetY + box.ViewHeight)));

        // drawing maps canvas to picture pixels; adding the offset must land where the pointer maps from
        var canvasPoint = new Vector2(123, -456);
        var picture = Vector2.Transform(canvasPoint, box.CanvasToView);
        AssertNear(canvasPoint, box.WindowToCanvas(picture + new Vector2(box.OffsetX, box.OffsetY)));
    }

    [Fact]
    public void PointsInTheBarsFallOutsideTheCanvas()
    {
        var box = new Letterbox(1920, 1080);
        Assert.True(box.WindowToCanvas(new Vector2(10, 540)).X < -360);
        Assert.True(box.WindowToCanvas(new Vector2(1910, 540)).X > 360);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
