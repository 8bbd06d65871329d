namespace PowderRun.State;

/// <summary>The race's four rebindable actions.</summary>
public enum ControlAction
{
    SteerLeft,
    SteerRight,
    Jump,
    Pause,
}
