namespace PowderRun.Race;

/// <summary>What a race simulation reports as it runs; the race screen draws and sounds it, the tools ignore it.</summary>
public interface IRaceObserver
{
    /// <summary>The clock changed: a second passed or a penalty was added.</summary>
    void ClockChanged() { }

    /// <summary>A steering step changed the skier's direction.</summary>
    void Turned() { }

    void JumpStarted() { }

    void Landed() { }

    void Crashed() { }

    /// <summary>A crash is over: the skier stands, both speeds 0.</summary>
    void StoodUp() { }

    /// <summary>A movement tick moved the skier and the course.</summary>
    void Moved() { }

    /// <summary>The skier reached row <paramref name="row"/>; it draws above the skier from now on.</summary>
    void RowReached(int row) { }

    void GatePassed(int row) { }

    /// <summary>A gate or the finish line was missed; the penalty is already on the clock.</summary>
    void GateMissed(int row) { }

    /// <summary>The finish row was tested; the race is over.</summary>
    void Finished(bool inside) { }
}
