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

    // The pad works the menus as these keys do: south confirms, east goes back, the d-pad and stick move.
    private static readonly (Key Pad, Key Key)[] _padMenuKeys =
    [
        (Key.PadSouth, Key.Enter), (Key.PadEast, Key.Escape),
        (Key.PadUp, Key.Up), (Key.PadStickUp, Key.Up), (Key.PadDown, Key.Down), (Key.PadStickDown, Key.Down),
        (Key.PadLeft, Key.Left), (Key.PadStickLeft, Key.Left), (Key.PadRight, Key.Right), (Key.PadStickRight, Key.Right),
    ];
    private static readonly Key[] _padMenuTargets = [Key.Enter, Key.Escape, Key.Up, Key.Down, Key.Left, Key.Right];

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
    private readonly bool[] _aliasDown = new bool[_keyCount];
    private readonly bool[] _aliasNow = new bool[_keyCount];
    private readonly bool[] _aliasEdge = new bool[_keyCount];
    private bool _padUsedPending;
    private bool _padConnectedPending;
    private bool _padConnectionChangedPending;
    private readonly System.Text.StringBuilder _typedPending = new();

    /// <summary>The characters typed since the previous frame, in order (for a text field).</summary>
    public string Typed { get; private set; } = "";

    /// <summary>Reports a typed character (a letter as the keyboard layout gives it, not a key); controls are left out.</summary>
    public void AddTyped(char c)
    {
        // a player typing faster than this between two frames is not a player
        if (!char.IsControl(c) && _typedPending.Length < 64)
            _typedPending.Append(c);
    }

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

    /// <summary>True when a key or pad button went down this frame (not the window's own fullscreen key).</summary>
    public bool AnyKeyPressed => AnyKeyEvent && AnyGameKey(_keyPressed);

    /// <summary>True when a key or pad button came up this frame (not the window's own fullscreen key).</summary>
    public bool AnyKeyReleased => AnyKeyEvent && AnyGameKey(_keyReleased);

    private static bool AnyGameKey(bool[] edges)
    {
        for (int k = 0; k < edges.Length; k++)
            if (edges[k] && k != (int)Key.F11)
                return true;
        return false;
    }

    /// <summary>
    /// True while a gamepad was the last thing used (a pad button went down after the last key or
    /// pointer press), so on-screen labels can show the pad's buttons.
    /// </summary>
    public bool PadLastUsed { get; private set; }

    /// <summary>A gamepad is plugged in.</summary>
    public bool PadConnected { get; private set; }

    /// <summary>A gamepad was plugged in or pulled out since the previous frame.</summary>
    public bool PadConnectionChanged { get; private set; }

    /// <summary>
    /// While true (the default), the pad's south and east buttons also work as Enter and Escape, and its
    /// d-pad and left stick as the arrow keys, so every menu the keyboard drives the pad drives too. A race
    /// turns it off while the skier is under way, so the pad works only the bound actions then.
    /// </summary>
    public bool PadActsAsKeys { get; set; } = true;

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

    public bool IsKeyDown(Key key) => (uint)key < (uint)_keyCount && (_keyDown[(int)key] || _aliasDown[(int)key]);

    /// <summary>
    /// Takes back this frame's press or release of a key that came from the pad standing in for it (when
    /// the pad's button has done its own work), leaving the pad button's own press.
    /// </summary>
    public void ConsumePadStandIn(Key key)
    {
        int k = (int)key;
        if ((uint)k < (uint)_keyCount && _aliasEdge[k])
        {
            _keyPressed[k] = false;
            _keyReleased[k] = false;
        }
    }

    /// <summary>Takes back this frame's press and release of a key, once something has done its work (the focus pressed a button).</summary>
    public void ConsumeKey(Key key)
    {
        int k = (int)key;
        if ((uint)k < (uint)_keyCount)
        {
            _keyPressed[k] = false;
            _keyReleased[k] = false;
        }
    }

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
        Typed = _typedPending.Length == 0 ? "" : _typedPending.ToString();
        _typedPending.Clear();
        PadLastUsed = _padUsedPending;
        PadConnected = _padConnectedPending;
        PadConnectionChanged = _padConnectionChangedPending;
        _padConnectionChangedPending = false;
        if (!AnyKeyEvent)
        {
            Array.Clear(_keyPressed);
            Array.Clear(_keyReleased);
        }
        else
        {
            Array.Copy(_keyPressedPending, _keyPressed, _keyCount);
            Array.Copy(_keyReleasedPending, _keyReleased, _keyCount);
            Array.Clear(_keyPressedPending);
            Array.Clear(_keyReleasedPending);
        }
        LatchPadStandIns();
    }

    // a key the pad stands in for goes down when the first of its pad buttons does and up with the last
    private void LatchPadStandIns()
    {
        foreach (var key in _padMenuTargets)
            _aliasNow[(int)key] = false;
        if (PadActsAsKeys)
        {
            foreach (var (pad, key) in _padMenuKeys)
                if (_keyDown[(int)pad])
                    _aliasNow[(int)key] = true;
        }
        foreach (var key in _padMenuTargets)
        {
            int k = (int)key;
            bool now = _aliasNow[k], was = _aliasDown[k];
            _aliasEdge[k] = now != was && !_keyDown[k];
            if (_aliasEdge[k])
            {
                if (now)
                    _keyPressed[k] = true;
                else
                    _keyReleased[k] = true;
                AnyKeyEvent = true;
            }
            _aliasDown[k] = now;
        }
    }
}
