/*
 * Checks a scrolling list and its scrollbar through simulated wheel, key, tap and drag input. The
 * constructor builds one view and steps a frame, so tests start with a live view scrolled to the
 * top. Y grows upwards: the view covers -200 to 200 on the canvas, and content moves up as the
 * offset grows. Rows are placed relative to the content's top edge, so a row's canvas position is
 * its own y plus 200 plus the offset.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;

namespace PowderRun.Tests.Engine;

public class ScrollViewTests
{
    private readonly HeadlessHost _h = new();
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so scrolling in one case
    /// cannot leak into another.
    /// </summary>
    private readonly ScrollView _view;

    // A 400 × 400 view at the canvas centre over 1,200 units of content: it can scroll 800.
    public ScrollViewTests()
    {
        var e = _h.Host.CreateRoot("list");
        _view = e.AddComponent<ScrollView>();
        _view.ViewSize = new Vector2(400, 400);
        _view.ContentHeight = 1200;
        _h.Step();
    }

    /// <summary>
    /// The y is that of the row's centre, below the content's top, so it is negative. A row at -40
    /// is 80 tall and touches the top edge.
    /// </summary>
    private Button AddRow(string name, float y)
    {
        var row = _view.Content.AddChild(name);
        row.LocalPosition = new Vector3(0, y, 0);
        row.AddComponent<Image>().Size = new Vector2(380, 80);
        return row.AddComponent<Button>();
    }

    [Theory]
    [InlineData(1f, 0f, 200f)]
    [InlineData(0f, 800f, 1000f)]
    [InlineData(0.5f, 400f, 600f)]
    [InlineData(2f, 0f, 200f)]
    [InlineData(-1f, 800f, 1000f)]
    public void ValueOneIsTheTopAndZeroTheBottom(float value, float offset, float contentY)
    {
        // The value is clamped to 0..1 and then reversed: 0.5 gives (1 - 0.5) × 800 = 400, and the
        // content sits half a view higher, at 600.
        _view.VerticalValue = value;
        Assert.Equal(offset, _view.Offset, 3);
        Assert.Equal(contentY, _view.Content.LocalPosition.Y, 3);
    }

    [Fact]
    public void ContentThatFitsCannotScroll()
    {
        _view.ContentHeight = 300;
        _view.VerticalValue = 0;
        // With 300 units in a 400-unit view there is no range, so the value reads as 1 whatever
        // was set.
        Assert.Equal(1f, _view.VerticalValue);
        Assert.Equal(0f, _view.Offset);
    }

    [Fact]
    public void TheHeightIsMeasuredFromTheRowsWhenNotGiven()
    {
        _view.ContentHeight = 0;
        AddRow("a", -40);
        AddRow("b", -960);
        // A height of 0 means "measure it": the lowest row is centred at -960 and reaches 40
        // further, which gives 1000.
        Assert.Equal(1000f, _view.ContentHeight, 3);
    }

    [Theory]
    [InlineData(-1f, 90f)]
    [InlineData(-3f, 270f)]
    [InlineData(2f, 0f)]
    public void TheWheelOverTheViewScrollsIt(float notches, float offset)
    {
        // One notch moves 90 units, and negative notches scroll down. Scrolling up from the top is
        // clamped at 0.
        _h.Scroll(new Vector2(0, 0), notches);
        Assert.Equal(offset, _view.Offset, 3);
    }

    [Theory]
    [InlineData(PowderRun.Engine.Input.Key.PageDown, 0f, 360f)]
    [InlineData(PowderRun.Engine.Input.Key.PageDown, 600f, 800f)]
    [InlineData(PowderRun.Engine.Input.Key.PageUp, 500f, 140f)]
    [InlineData(PowderRun.Engine.Input.Key.PageUp, 100f, 0f)]
    [InlineData(PowderRun.Engine.Input.Key.End, 100f, 800f)]
    [InlineData(PowderRun.Engine.Input.Key.Home, 700f, 0f)]
    public void PageKeysScrollByMostOfAViewAndHomeEndGoToTheEnds(PowderRun.Engine.Input.Key key, float from, float to)
    {
        // A page is 360 units, nine tenths of the view. From 600 that would reach 960, so it stops
        // at the limit of 800; from 100 upwards it stops at 0.
        _view.Offset = from;
        _h.PressKey(key);
        Assert.Equal(to, _view.Offset, 3);
    }

    [Fact]
    public void TheWheelOutsideTheViewDoesNothing()
    {
        _h.Scroll(new Vector2(0, 500), -2);
        Assert.Equal(0f, _view.Offset);
    }

    [Fact]
    public void DraggingUpScrollsDownAndCoastsToAStop()
    {
        _h.Drag(new Vector2(0, -150), new Vector2(0, 50), frames: 10);
        float afterDrag = _view.Offset;
        // The pointer moves up by 200, and the content has to follow by at least that much.
        Assert.True(afterDrag >= 200f, $"offset {afterDrag}");
        _h.RunFor(1f);
        float coasted = _view.Offset;
        Assert.True(coasted > afterDrag, "it coasts on after the release");
        _h.RunFor(3f);
        float settled = _view.Offset;
        _h.RunFor(0.5f);
        // Compared exactly, without a tolerance: after the coasting the view must be at rest, not
        // creeping.
        Assert.Equal(settled, _view.Offset);
        Assert.InRange(settled, 0f, 800f);
    }

    [Fact]
    public void ARowButtonClicksOnATapButADragScrollsInstead()
    {
        var row = AddRow("row", -100);
        int clicks = 0;
        row.Click += () => clicks++;
        // The row lies at 200 - 100 = 100 on the canvas, so this taps its centre.
        _h.Tap(new Vector2(0, 100));
        Assert.Equal(1, clicks);
        _h.Drag(new Vector2(0, 100), new Vector2(0, 180), frames: 8);
        Assert.Equal(1, clicks);
        Assert.True(_view.Offset > 60f);
    }

    [Fact]
    public void RowsScrolledOutOfTheViewCannotBeHit()
    {
        // At content y = -700 the row sits 500 below the canvas centre: outside the 400-tall view.
        var row = AddRow("far", -700);
        int clicks = 0;
        row.Click += () => clicks++;
        _h.Tap(new Vector2(0, -500));
        Assert.Equal(0, clicks);
        // Half way is an offset of 400, which brings the row to 600 - 700 = -100, inside the view.
        _view.VerticalValue = 0.5f;
        _h.Tap(new Vector2(0, -100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheContentIsDrawnInsideAClip()
    {
        AddRow("row", -100);
        _h.Step();
        var kinds = _h.Recording!.Calls.Select(c => c.Kind).ToArray();
        Assert.Equal([DrawCallKind.PushClip, DrawCallKind.Sprite, DrawCallKind.PopClip], kinds);
        Assert.Equal(new Vector2(400, 400), _h.Recording.Calls[0].Size);
    }

    [Fact]
    public void TheScrollbarFollowsTheViewAndDraggingItScrolls()
    {
        var barElement = _h.Host.CreateRoot("bar");
        // The bar covers x from 240 to 260 and the view ends at 200, so a drag on the bar cannot
        // land on the list.
        barElement.LocalPosition = new Vector3(250, 0, 0);
        var bar = barElement.AddComponent<Scrollbar>();
        bar.Size = new Vector2(20, 400);
        bar.Target = _view;
        var handle = barElement.AddChild("handle");
        // The height of 10 does not last: the bar resizes the handle to match the visible share.
        handle.AddComponent<Image>().Size = new Vector2(20, 10);
        bar.Handle = handle;
        _h.Step();
        // The view shows a third of the content, so the handle is a third of the track, at the top.
        Assert.Equal(400f / 3f, handle.GetComponent<Image>()!.Size.Y, 2);
        // The position is the handle's centre, half its height below the track's top at 200.
        Assert.Equal(200f - 200f / 3f, handle.LocalPosition.Y, 2);

        _view.VerticalValue = 0;
        _h.Step();
        Assert.Equal(0f, bar.Value);
        Assert.Equal(-200f + 200f / 3f, handle.LocalPosition.Y, 2);

        // Grab the handle at the bottom and drag it to the top.
        _h.Drag(new Vector2(250, -150), new Vector2(250, 400), frames: 5);
        Assert.Equal(1f, _view.VerticalValue, 3);
        Assert.Equal(1f, bar.Value, 3);
    }
}
