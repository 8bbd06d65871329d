using PowderRun.Engine;

namespace PowderRun.Race;

/// <summary>A gamepad plugged in or pulled out mid-race pauses it, as losing the window's focus does.</summary>
public sealed class PadPause : Component
{
    public GameController? Game;

    protected override void Update(in FrameTime time)
    {
        if (Host.Input.PadConnectionChanged)
            Game?.PauseIfRacing();
    }
}
