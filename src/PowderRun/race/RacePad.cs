using PowderRun.Engine;
using PowderRun.State;

namespace PowderRun.Race;

/// <summary>
/// The gamepad during a race: while the skier is under way and nothing is paused, the pad works only
/// the bound actions (not the menus' keys); a pad plugged in or pulled out mid-race pauses, as losing
/// the window's focus does.
/// </summary>
public sealed class RacePad : Component
{
    public GameController? Game;

    protected override void Update(in FrameTime time)
    {
        if (Game is null)
            return;
        if (Host.Input.PadConnectionChanged)
            Game.PauseIfRacing();
        Host.Input.PadActsAsKeys = !(Game.TimerRunning && !GlobalVars.Paused);
    }

    protected override void OnDisable() => Host.Input.PadActsAsKeys = true;
}
