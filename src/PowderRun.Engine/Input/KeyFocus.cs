namespace PowderRun.Engine.Input;

/// <summary>
/// Marks a <see cref="Dialog"/> whose buttons the keyboard walks as the pad does: while it is the front
/// dialog, Down and Tab move the focus to the next button, Up and Shift+Tab to the one before, and Enter
/// presses the focused button (a click when it is let go). The focus starts on the button Enter would
/// press, or on the first in reading order, and is shown from the moment the window opens.
/// </summary>
public sealed class KeyFocus : Component
{
    /// <summary>When it answers true for a key, the focus leaves that key to the window's own buttons (a key the player bound to one).</summary>
    public Func<Key, bool>? LeavesAlone;

    internal bool Takes(Key key) => LeavesAlone?.Invoke(key) != true;
}
