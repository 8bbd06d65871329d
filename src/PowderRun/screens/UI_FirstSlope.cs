namespace PowderRun.Screens;

/// <summary>The hint shown before the very first slope's countdown; closing it starts the race.</summary>
public sealed class UI_FirstSlope : RaceMessageWindow
{
    public void Open(DONE_MBFirstSlope finished)
    {
        Finished = finished;
        BeginOpening();
    }
}
