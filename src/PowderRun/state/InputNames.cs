/*
 * Turns keys, pad buttons and race actions into the text the player reads. For an action's inputs,
 * the bindings in PlayerOptions are looked up at the moment of the call, filtered to keys or pad
 * buttons by the pad flag, named one by one and joined. Nothing is cached, so a label made earlier
 * goes stale after a rebinding or a switch of device until it is asked for again. An action with
 * no input of the wanted kind gives an empty text.
 */
using PowderRun.Engine.Input;

namespace PowderRun.State;

/// <summary>How keys and pad buttons are named on screen.</summary>
public static class InputNames
{
    /// <summary>
    /// The two ranges need the digit members to be consecutive: Digit7 lies 7 past Digit0, and '0'
    /// + 7 is the character '7'. Slash is spelled out, which keeps it distinct from the " / " that
    /// Join puts between names. Keys without an arm show their enum member name, so renaming such a
    /// member changes the screen text.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Kp0 and <= Key.Kp9 => "Keypad " + (char)('0' + (key - Key.Kp0)),
        Key.KpDecimal => "Keypad .",
        Key.KpDivide => "Keypad /",
        Key.KpMultiply => "Keypad *",
        Key.KpSubtract => "Keypad -",
        Key.KpAdd => "Keypad +",
        Key.KpEqual => "Keypad =",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "Slash",
        Key.Semicolon => ";",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        Key.Grave => "`",
        Key.CapsLock => "Caps Lock",
        Key.ScrollLock => "Scroll Lock",
        Key.NumLock => "Num Lock",
        Key.PrintScreen => "Print Screen",
        Key.LeftSuper => "Left Super",
        Key.RightSuper => "Right Super",
        Key.PadUp => "D-pad Up",
        Key.PadDown => "D-pad Down",
        Key.PadLeft => "D-pad Left",
        Key.PadRight => "D-pad Right",
        Key.PadSouth => "South",
        Key.PadEast => "East",
        Key.PadWest => "West",
        Key.PadNorth => "North",
        Key.PadLeftShoulder => "LB",
        Key.PadRightShoulder => "RB",
        Key.PadLeftTrigger => "LT",
        Key.PadRightTrigger => "RT",
        Key.PadBack => "Back",
        Key.PadStart => "Start",
        Key.PadStickLeft => "Stick Left",
        Key.PadStickRight => "Stick Right",
        Key.PadStickUp => "Stick Up",
        Key.PadStickDown => "Stick Down",
        _ => key.ToString(),
    };

    /// <summary>The inputs of one kind (keys, or pad buttons while the pad was last used) joined with " / ".</summary>
    public static string Join(IEnumerable<Key> inputs, bool pad) =>
        string.Join(" / ", inputs.Where(k => InputState.IsPad(k) == pad).Select(Of));

    /// <summary>What works an action, as its label under an on-screen button shows it.</summary>
    public static string Of(ControlAction action, bool pad) =>
        Join(PlayerOptions.Bindings.InputsOf(action), pad);

    /// <summary>
    /// The last arm catches every other action, so a new one reads "Pause" until it gets its own
    /// arm.
    /// </summary>
    public static string Caption(ControlAction action) => action switch
    {
        ControlAction.SteerLeft => "Steer left",
        ControlAction.SteerRight => "Steer right",
        ControlAction.Jump => "Jump",
        _ => "Pause",
    };
}
