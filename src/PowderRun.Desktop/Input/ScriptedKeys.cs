using PowderRun.Desktop.Launch;
using PowderRun.Engine.Input;

namespace PowderRun.Desktop.Input;

/// <summary>Plays the command line's scripted presses: each key goes down in the first frame at or after its time.</summary>
internal sealed class ScriptedKeys(IReadOnlyList<ScriptedPress> presses)
{
    private readonly ScriptedPress[] _presses = [.. presses.OrderBy(p => p.Seconds)];
    private int _next;

    /// <summary>Call after the keyboard has been polled: the real keys' release in the next poll lets the press go.</summary>
    public void Apply(InputState input, double runningSeconds)
    {
        while (_next < _presses.Length && _presses[_next].Seconds <= runningSeconds)
            input.SetKey(_presses[_next++].Key, true);
    }
}
