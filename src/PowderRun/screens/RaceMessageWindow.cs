using PowderRun.Engine;

namespace PowderRun.Screens;

/// <summary>
/// A race window that says something and closes on OK: the press sounds, the close runs once, then the
/// window calls back (when it was given something to call) and hides.
/// </summary>
public abstract class RaceMessageWindow : RaceWindow
{
    public Element OKButton = null!;
    public DONE_MBFirstSlope? Finished;

    public void CLICK_OK()
    {
        if (IsClosing)
            return;
        PlayButtonSound();
        End();
    }

    public void End() => BeginClosing(() =>
    {
        Finished?.Invoke();
        Element.SetActive(false);
    });
}
