using System.Numerics;
using PowderRun.Engine.Input;
using Raylib_cs;

namespace PowderRun.Desktop.Input;

/// <summary>Copies the window's mouse, touch, wheel, keys and gamepad into the game's input state once a frame.</summary>
internal static class RaylibInput
{
    // the digits are named Zero to Nine by the window library (declared before the table that reads them)
    private static readonly string[] DigitNames = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];

    /// <summary>Each game key and the keyboard keys that press it: every key of the keyboard has one.</summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = KeyTable();

    /// <summary>The game's keys and the window's keyboard keys that press them.</summary>
    internal static IReadOnlyList<(Key Key, KeyboardKey Raylib)> KeyMap => Keys;

    private static (Key, KeyboardKey)[] KeyTable()
    {
        var table = new List<(Key, KeyboardKey)> { (Key.Enter, KeyboardKey.KpEnter), (Key.Menu, KeyboardKey.KeyboardMenu) };
        foreach (var key in Enum.GetValues<Key>())
        {
            if (InputState.IsPad(key) || key == Key.Menu)
                continue;
            string name = key.ToString();
            if (name.StartsWith("Digit", StringComparison.Ordinal))
                name = DigitNames[name[^1] - '0'];
            if (!Enum.TryParse(name, out KeyboardKey raylib))
                throw new InvalidOperationException("no keyboard key for " + key);
            table.Add((key, raylib));
        }
        return [.. table];
    }

    private static readonly bool[] Down = new bool[Enum.GetValues<Key>().Max(k => (int)k) + 1];

    // keyboard keys the window reported pressed since the last frame, in order
    private static readonly List<KeyboardKey> Queued = [];

    private static X11ButtonEvents? _deviceButtons;
    private static bool _deviceButtonsTried;
    private static bool _wasDown;

    /// <summary>Stops listening to the device's own button events; when the window closes.</summary>
    public static void Close()
    {
        _deviceButtons?.Dispose();
        _deviceButtons = null;
    }

    private static bool InsideWindow(Vector2 window, in Letterbox box) =>
        window.X >= 0 && window.Y >= 0 && window.X < box.WindowWidth && window.Y < box.WindowHeight;

    /// <summary>
    /// Takes the key presses the window queued since the last frame; call once at the frame's start. A key
    /// pressed and let go within one frame is in the queue although it is no longer down.
    /// </summary>
    public static void TakeQueuedPresses()
    {
        Queued.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            Queued.Add((KeyboardKey)code);
    }

    /// <summary>Whether the window queued a press of this keyboard key this frame (after <see cref="TakeQueuedPresses"/>).</summary>
    public static bool WasQueued(KeyboardKey key) => Queued.Contains(key);

    public static void Poll(InputState input, in Letterbox box)
    {
        for (int code = Raylib.GetCharPressed(); code != 0; code = Raylib.GetCharPressed())
        {
            if (code is > 0 and <= char.MaxValue)
                input.AddTyped((char)code);
        }
        if (!_deviceButtonsTried)
        {
            _deviceButtonsTried = true;
            _deviceButtons = X11ButtonEvents.TryOpen();
        }
        // a touch counts as the left mouse button at the first finger
        bool touching = Raylib.GetTouchPointCount() > 0;
        var window = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        // pointer positions are in screen units, the letterbox in pixels; they differ on high-density screens
        int screenWidth = Raylib.GetScreenWidth(), screenHeight = Raylib.GetScreenHeight();
        if (screenWidth > 0 && screenHeight > 0)
            window *= new Vector2(box.WindowWidth / (float)screenWidth, box.WindowHeight / (float)screenHeight);
        bool down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var canvas = box.WindowToCanvas(window);
        var (presses, releases) = _deviceButtons?.Drain() ?? (0, 0);
        // a click that began and ended between two frames, over this window while it has the focus
        if (QuickClicks.Missed(presses, releases, down, _wasDown) && Raylib.IsWindowFocused() && InsideWindow(window, box))
            input.SetPointer(canvas, true);
        _wasDown = down;
        input.SetPointer(canvas, down);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
            input.AddWheel(wheel);

        // a queued press goes down first, so the state below lets a key already let go come up again
        foreach (var (key, raylib) in Keys)
            if (Queued.Contains(raylib))
                input.SetKey(key, true);

        // a game key is down while any of its keyboard keys is
        Array.Clear(Down);
        foreach (var (key, raylib) in Keys)
            if (Raylib.IsKeyDown(raylib))
                Down[(int)key] = true;
        foreach (var (key, _) in Keys)
            input.SetKey(key, Down[(int)key]);

        RaylibGamepad.Poll(input);
    }
}
