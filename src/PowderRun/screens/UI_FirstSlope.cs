namespace PowderRun.Screens;

/// <summary>The hint shown before the very first slope's countdown; closing it starts the race.</summary>
public sealed class UI_FirstSlope : RaceWindow
{
    public PowderRun.Engine.Element OKButton = null!;
    public DONE_MBFirstSlope? Finished;

    public void Open(DONE_MBFirstSlope finished)
    {
        Finished = finished;
        BeginOpening();
    }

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
