using System.Numerics;

namespace PowderRun.Engine.Input;

/// <summary>
/// The pointer and keyboard as the game sees them during a frame. The backend (or a test) reports changes
/// with <see cref="SetPointer"/>, <see cref="AddWheel"/> and <see cref="SetKey"/> before a Tick; a press and
/// release that both happen between two frames still count as pressed and released in the next one.
/// </summary>
public sealed class InputState
{
    private static readonly int _keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _keyDown = new bool[_keyCount];
    private readonly bool[] _keyPressedPending = new bool[_keyCount];
    private readonly bool[] _keyReleasedPending = new bool[_keyCount];
    private readonly bool[] _keyPressed = new bool[_keyCount];
    private readonly bool[] _keyReleased = new bool[_keyCount];
    private Vector2 _pointerPending;
    private bool _pointerDownPending;
    private bool _pointerPressedPending;
    private bool _pointerReleasedPending;
    private Vector2 _releasePositionPending;
    private float _wheelPending;
    private bool _anyKeyEvent;
    private bool _padUsedPending;
    private bool _padConnectedPending;
    private bool _padConnectionChangedPending;

    /// <summary>Where the pointer is, in canvas units.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerDown { get; private set; }

    /// <summary>The pointer went down since the previous frame.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The pointer went up since the previous frame.</summary>
    public bool PointerReleased { get; private set; }

    /// <summary>Where the pointer was when it last went up, in canvas units.</summary>
    public Vector2 PointerReleasePosition { get; private set; }

    /// <summary>
    /// The pointer went up and then down again since the previous frame: the release belongs to the earlier
    /// press and comes before this frame's press.
    /// </summary>
    public bool PointerReleasedBeforePress => PointerPressed && PointerReleased && PointerDown;

    /// <summary>Wheel notches this frame, positive away from the user (scrolls content down the list's top).</summary>
    public float Wheel { get; private set; }

    /// <summary>True when any key went down or up this frame.</summary>
    public bool AnyKeyEvent { get; private set; }

    /// <summary>
    /// True while a gamepad was the last thing used (a pad button went down after the last key or
    /// pointer press), so on-screen labels can show the pad's buttons.
    /// </summary>
    public bool PadLastUsed { get; private set; }

    /// <summary>A gamepad is plugged in.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>A gamepad was plugged in or pulled out since the previous frame.</summary>
    public bool PadConnectionChanged { get; private set; }

    /// <summary>True for the gamepad's buttons and stick directions.</summary>
    public static bool IsPad(Key key) => key >= Key.PadUp;

    /// <summary>Reports whether a gamepad is plugged in; a change shows for one frame as <see cref="PadConnectionChanged"/>.</summary>
    public void SetPadConnected(bool connected)
    {
        if (connected == _padConnectedPending)
            return;
        _padConnectedPending = connected;
        _padConnectionChangedPending = true;
    }

    public void SetPointer(Vector2 canvasPosition, bool down)
    {
        _pointerPending = canvasPosition;
        if (down && !_pointerDownPending)
        {
            _pointerPressedPending = true;
            _padUsedPending = false;
        }
        else if (!down && _pointerDownPending)
        {
            _pointerReleasedPending = true;
            _releasePositionPending = canvasPosition;
        }
        _pointerDownPending = down;
    }

    public void AddWheel(float notches) => _wheelPending += notches;

    public void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if ((uint)k >= (uint)_keyCount)
            return;
        if (down && !_keyDown[k])
        {
            _keyPressedPending[k] = true;
            _anyKeyEvent = true;
            _padUsedPending = IsPad(key);
        }
        else if (!down && _keyDown[k])
        {
            _keyReleasedPending[k] = true;
            _anyKeyEvent = true;
        }
        _keyDown[k] = down;
    }

    public bool IsKeyDown(Key key) => (uint)key < (uint)_keyCount && _keyDown[(int)key];

    public bool WasKeyPressed(Key key) => (uint)key < (uint)_keyCount && _keyPressed[(int)key];

    public bool WasKeyReleased(Key key) => (uint)key < (uint)_keyCount && _keyReleased[(int)key];

    internal static int KeyCount => _keyCount;

    // Latches what happened since the previous frame as this frame's input.
    internal void BeginFrame()
    {
        PointerPosition = _pointerPending;
        PointerDown = _pointerDownPending;
        PointerPressed = _pointerPressedPending;
        PointerReleased = _pointerReleasedPending;
        PointerReleasePosition = _pointerReleasedPending ? _releasePositionPending : _pointerPending;
        _pointerPressedPending = false;
        _pointerReleasedPending = false;
        Wheel = _wheelPending;
        _wheelPending = 0;
        AnyKeyEvent = _anyKeyEvent;
        _anyKeyEvent = false;
        PadLastUsed = _padUsedPending;
        PadConnected = _padConnectedPending;
        PadConnectionChanged = _padConnectionChangedPending;
        _padConnectionChangedPending = false;
        if (!AnyKeyEvent)
        {
            Array.Clear(_keyPressed);
            Array.Clear(_keyReleased);
            return;
        }
        Array.Copy(_keyPressedPending, _keyPressed, _keyCount);
        Array.Copy(_keyReleasedPending, _keyReleased, _keyCount);
        Array.Clear(_keyPressedPending);
        Array.Clear(_keyReleasedPending);
    }
}
