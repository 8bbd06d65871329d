namespace PowderRun.Race;

/// <summary>
/// A kept run raced again beside the player on the same clock. It remembers how far down it was after each
/// tick, so the gap to the player can be told in seconds where it crosses the finish.
/// </summary>
public sealed class GhostRun : IRaceObserver
{
    private readonly List<int> _distance = new(4096);

    public GhostRun(RunFile run)
    {
        Run = run;
        Simulation = new RaceSimulation(run.Course(), run.StartX) { Observer = this };
        Simulation.Replay(run);
    }

    public RunFile Run { get; }
    public RaceSimulation Simulation { get; }

    /// <summary>The clock (µs) at which the ghost crossed the finish, or −1.</summary>
    public long FinishedAt { get; private set; } = -1;

    public void Start(int flags) => Simulation.Start(flags);

    public void Advance(long micros) => Simulation.Advance(micros);

    void IRaceObserver.Moved() => _distance.Add(Simulation.SkierY);

    void IRaceObserver.Finished(bool inside) => FinishedAt = Simulation.Now;

    /// <summary>The race time (µs) at which the ghost had first come <paramref name="distance"/> down the course, or −1.</summary>
    public long ReachedAt(int distance)
    {
        int lo = 0;
        int hi = _distance.Count;
        // Distances never fall, so the first tick at or past the distance is found by halving.
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_distance[mid] >= distance)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo < _distance.Count ? (long)lo * Simulation.TickMicros : -1;
    }

    /// <summary>
    /// Seconds the player trails the ghost (negative: leads): where the player is now if the ghost has finished,
    /// or between the two finishes once the player has. Missed gates count as the clock counts them, so the gap
    /// agrees with the two results: each of the player's <paramref name="playerMissed"/> gates and each the ghost's
    /// run missed adds its penalty.
    /// </summary>
    public static double Gap(long playerNow, int playerDistance, bool playerFinished, GhostRun ghost, int playerMissed = 0)
    {
        long penalties = (playerMissed - ghost.Run.Missed) * RaceRules.MissPenaltySeconds * RaceSimulation.SecondMicros;
        long ghostFinish = ghost.FinishedAt >= 0 ? ghost.FinishedAt : (long)ghost.Run.Finish * ghost.Simulation.TickMicros;
        if (playerFinished)
            return (playerNow - ghostFinish + penalties) / 1e6;
        long reached = ghost.ReachedAt(playerDistance);
        return reached < 0 ? 0 : (playerNow - reached + penalties) / 1e6;
    }
}
