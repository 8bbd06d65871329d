using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Race;

/// <summary>
/// Lets keys work a button as a touch would: a key going down runs the button's click action and its
/// pointer-down trigger, the key coming up its pointer-up trigger. Acts only while the button is live.
/// </summary>
public sealed class KeyButton : Component
{
    /// <summary>The keys that work this button.</summary>
    public Key[] Keys = [];

    /// <summary>When set, the keys are the player's bindings of this action, followed as they change.</summary>
    public ControlAction? BoundTo;

    /// <summary>Keys that work the button besides the bound action's (a menu's own confirm and back).</summary>
    public Key[] AlsoKeys = [];

    /// <summary>The button's pointer-down trigger, if it has one (steering buttons do).</summary>
    public Action? PointerDown;

    /// <summary>The button's pointer-up trigger, if it has one.</summary>
    public Action? PointerUp;

    /// <summary>A key already held when the button appears works it too (steering held through "go").</summary>
    public bool WorksWhileHeld;

    /// <summary>When it answers true, a key press is left to the window in front (asked only on a press).</summary>
    public Func<bool>? Blocked;

    private Button? _button;
    private bool _down;
    private long _liveSince = -1;
    private int _bindingsVersion = -1;

    protected override void Awake() => _button = Element.GetComponent<Button>();

    // A key press that showed this button (Esc opening the pause window) must not also work it.
    protected override void OnEnable() => _liveSince = Host.Time.FrameCount;

    protected override void Update(in FrameTime time)
    {
        if (BoundTo is { } action && _bindingsVersion != ControlBindings.Version)
        {
            _bindingsVersion = ControlBindings.Version;
            Keys = [.. PlayerOptions.Bindings.InputsOf(action), .. AlsoKeys];
        }
        // a window in front (pause, a message) keeps the keys: the button sees them all up
        var input = FocusedInput;
        bool anyDown = false;
        bool pressed = false;
        for (int i = 0; i < Keys.Length; i++)
        {
            if (input.IsKeyDown(Keys[i]))
                anyDown = true;
            if (input.WasKeyPressed(Keys[i]))
                pressed = true;
        }
        bool starts = WorksWhileHeld ? anyDown : pressed && time.FrameCount != _liveSince;
        if (!_down && starts && IsLive() && Blocked?.Invoke() != true)
        {
            _down = true;
            Down();
        }
        else if (_down && !anyDown)
        {
            _down = false;
            Up();
        }
    }

    /// <summary>A key let go while the button was hidden still releases it.</summary>
    protected override void OnDisable()
    {
        if (!_down)
            return;
        _down = false;
        Up();
    }

    public void Down()
    {
        _button?.SimulateClick();
        PointerDown?.Invoke();
    }

    public void Up() => PointerUp?.Invoke();

    private bool IsLive() => _button is null || (_button.Interactable && Element.ActiveInHierarchy);
}
