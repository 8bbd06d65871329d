using PowderRun.Engine.Input;
using Raylib_cs;

namespace PowderRun.Desktop.Input;

/// <summary>
/// Copies the first gamepad the window library knows (through its built-in mapping database) into the
/// game's input state: buttons by their place, the left stick past half way as four directions, and
/// whether a pad is plugged in at all.
/// </summary>
internal static class RaylibGamepad
{
    /// <summary>How far the stick must lean before it counts as pushed.</summary>
    private const float StickThreshold = 0.5f;

    /// <summary>Pads looked at; the first one plugged in is read.</summary>
    private const int MaxPads = 4;

    private static readonly (Key Key, GamepadButton Button)[] Buttons =
    [
        (Key.PadUp, GamepadButton.LeftFaceUp),
        (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft),
        (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadSouth, GamepadButton.RightFaceDown),
        (Key.PadEast, GamepadButton.RightFaceRight),
        (Key.PadWest, GamepadButton.RightFaceLeft),
        (Key.PadNorth, GamepadButton.RightFaceUp),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1),
        (Key.PadRightShoulder, GamepadButton.RightTrigger1),
        (Key.PadLeftTrigger, GamepadButton.LeftTrigger2),
        (Key.PadRightTrigger, GamepadButton.RightTrigger2),
        (Key.PadBack, GamepadButton.MiddleLeft),
        (Key.PadStart, GamepadButton.MiddleRight),
    ];

    public static void Poll(InputState input)
    {
        int pad = -1;
        for (int i = 0; i < MaxPads && pad < 0; i++)
            if (Raylib.IsGamepadAvailable(i))
                pad = i;
        input.SetPadConnected(pad >= 0);
        if (pad < 0)
        {
            // a pad pulled out lets go of everything it held
            foreach (var (key, _) in Buttons)
                input.SetKey(key, false);
            SetStick(input, 0, 0);
            return;
        }
        foreach (var (key, button) in Buttons)
            input.SetKey(key, Raylib.IsGamepadButtonDown(pad, button));
        SetStick(input, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
    }

    // the stick's y grows downward
    private static void SetStick(InputState input, float x, float y)
    {
        input.SetKey(Key.PadStickLeft, x < -StickThreshold);
        input.SetKey(Key.PadStickRight, x > StickThreshold);
        input.SetKey(Key.PadStickUp, y < -StickThreshold);
        input.SetKey(Key.PadStickDown, y > StickThreshold);
    }
}
