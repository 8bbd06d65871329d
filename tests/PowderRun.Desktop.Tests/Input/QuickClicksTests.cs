using PowderRun.Desktop.Input;

namespace PowderRun.Desktop.Tests.Input;

public class QuickClicksTests
{
    [Theory]
    // device presses, releases, window's button down now, down the frame before, a click was missed
    [InlineData(1, 1, false, false, true)]   // a tap between two frames: the window saw nothing
    [InlineData(2, 2, false, false, true)]   // two taps in one frame still make a click
    [InlineData(1, 0, true, false, false)]   // an ordinary press: the window saw it go down
    [InlineData(0, 1, false, true, false)]   // an ordinary release
    [InlineData(1, 1, false, true, false)]   // the window saw the press a frame ago, this is its release
    [InlineData(1, 1, true, false, false)]   // the window already shows the press
    [InlineData(1, 1, true, true, false)]    // held down: the window's state carries the rest
    [InlineData(0, 0, false, false, false)]
    [InlineData(1, 0, false, false, false)]  // the release has not arrived yet
    public void OnlyAClickTheWindowDidNotSeeAtAllIsAdded(int presses, int releases, bool downNow, bool downBefore, bool missed)
    {
        Assert.Equal(missed, QuickClicks.Missed(presses, releases, downNow, downBefore));
    }
}
