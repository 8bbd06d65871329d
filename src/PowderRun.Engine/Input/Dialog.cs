namespace PowderRun.Engine.Input;

/// <summary>
/// Marks its element as a dialog window. While any dialog is shown, the front one (drawn last) owns the
/// game's input: key bindings and input read through <see cref="Component.FocusedInput"/> act only inside
/// it, and the screen beneath gets nothing until it closes. Keys the window itself handles (fullscreen)
/// are not the game's and are untouched.
/// </summary>
public sealed class Dialog : Component
{
    protected override void OnEnable() => Host.Focus.Add(this);

    protected override void OnDisable() => Host.Focus.Remove(this);
}
