namespace PowderRun.Engine.Input;

/// <summary>
/// The frame's input as one component may read it: all of it while the component has the focus (no dialog
/// is shown, or it is inside the front one), and nothing down, pressed or released otherwise.
/// </summary>
public readonly struct InputView(InputState input, bool hasFocus)
{
    /// <summary>Whether the input reaches this reader at all.</summary>
    public bool HasFocus => hasFocus;

    public bool AnyKeyEvent => hasFocus && input.AnyKeyEvent;

    public bool IsKeyDown(Key key) => hasFocus && input.IsKeyDown(key);

    public bool WasKeyPressed(Key key) => hasFocus && input.WasKeyPressed(key);

    public bool WasKeyReleased(Key key) => hasFocus && input.WasKeyReleased(key);
}
