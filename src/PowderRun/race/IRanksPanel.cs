namespace PowderRun.Race;

/// <summary>The friends' ranking panel shown after a run by a connected player.</summary>
public interface IRanksPanel
{
    void Show();
}
