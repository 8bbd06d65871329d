using PowderRun.Engine;
using PowderRun.State;

namespace PowderRun.Race;

/// <summary>
/// Tells the window while the skier is under way, unpaused: the race then draws only its own art, so the
/// other screens' art may leave memory, and it comes back as soon as the race stops or pauses.
/// </summary>
public sealed class RaceArt : Component
{
    public GameController? Game;

    protected override void Update(in FrameTime time) =>
        Host.OtherArtMayGo = Game is { TimerRunning: true } && !GlobalVars.Paused;

    protected override void OnDisable() => Host.OtherArtMayGo = false;
}
