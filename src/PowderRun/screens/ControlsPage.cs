using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.State;

namespace PowderRun.Screens;

/// <summary>
/// The options window's controls page: each race action shows its key and pad button, and Change waits
/// for the next key or pad button to bind it (one another action holds is swapped); Reset brings back
/// the defaults; the high-contrast and larger-text switches. Every change is kept in the settings store
/// at once. From the keyboard Up and Down pick an action and Enter changes it. Esc (or the pad's east
/// button) goes back, except while waiting, when Esc is a key to bind.
/// </summary>
public sealed class ControlsPage : Component
{
    /// <summary>A wait for a key that never comes ends by itself.</summary>
    public const float WaitSeconds = 6f;

    public const string HintText = "Pick a control, then press a key or pad button.";
    public const string WaitText = "Press a key or pad button to {0}.";
    public const string ReservedText = "{0} is kept for the menus. Press another.";

    private readonly List<Element> _mainPage = [];
    public Text? Hint;
    public Text?[] BindingLabels = new Text?[ControlBindings.Actions.Length];
    public Toggle? HighContrast;
    public Toggle? LargeText;
    public AudioClip? ButtonSound;
    public AudioPlayer? SoundPlayer;

    /// <summary>The mark beside the action Up, Down and Enter work from the keyboard.</summary>
    public Element? Selector;
    public float RowTop;
    public float RowStep;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    /// <summary>Set by the content: whether the screen under the window may be built again (not mid-race).</summary>
    public Func<bool>? CanRebuildScreen;

    private bool _lookChanged;
    private ControlAction _selected;
    private bool _enterHeld;
    private ControlAction? _waiting;
    private float _waitedSeconds;

    public ControlAction? Waiting => _waiting;

    /// <summary>The action Enter changes.</summary>
    public ControlAction Selected => _selected;

    protected override void OnEnable()
    {
        HighContrast?.SetIsOnWithoutNotify(PlayerOptions.HighContrast);
        LargeText?.SetIsOnWithoutNotify(PlayerOptions.LargeText);
        ShowBindings();
        SetHint(HintText);
    }

    protected override void OnDisable() => StopWaiting();

    /// <summary>Hides the window's main page (every other part of the panel) and shows this one.</summary>
    public void Open()
    {
        _mainPage.Clear();
        foreach (var sibling in Element.Parent!.Children)
        {
            if (sibling != Element && sibling.ActiveSelf)
            {
                _mainPage.Add(sibling);
                sibling.SetActive(false);
            }
        }
        Element.SetActive(true);
    }

    public void CLICK_Back()
    {
        PlayClick();
        Keep();
        Element.SetActive(false);
        foreach (var part in _mainPage)
            part.SetActive(true);
        _mainPage.Clear();
    }

    public void CLICK_Change(ControlAction action)
    {
        PlayClick();
        _enterHeld = false;
        _waiting = action;
        _waitedSeconds = 0;
        // the pad's next press is the button to bind, not a move of the focus
        Host.PadFocus.Held = true;
        SetHint(string.Format(WaitText, InputNames.Caption(action).ToLowerInvariant()));
    }

    public void CLICK_Reset()
    {
        PlayClick();
        StopWaiting();
        PlayerOptions.Bindings.ResetToDefaults();
        Keep();
        ShowBindings();
        SetHint(HintText);
    }

    /// <summary>
    /// When the window closes after the look was switched, the screen beneath is built again so it shows
    /// the new look at once; in a race it shows from the next screen.
    /// </summary>
    public void ApplyLook()
    {
        if (!_lookChanged || CanRebuildScreen?.Invoke() != true)
            return;
        _lookChanged = false;
        Host.Screens.Load(Host.Screens.CurrentName);
    }

    public void SELECT_HighContrast()
    {
        _lookChanged = true;
        PlayerOptions.HighContrast = HighContrast?.IsOn ?? false;
        PlayClick();
        Keep();
    }

    public void SELECT_LargeText()
    {
        _lookChanged = true;
        PlayerOptions.LargeText = LargeText?.IsOn ?? false;
        PlayClick();
        Keep();
    }

    protected override void Update(in FrameTime time)
    {
        var input = FocusedInput;
        if (_waiting is not { } action)
        {
            Selector?.SetActive(!Host.Input.PadLastUsed);
            if (input.WasKeyPressed(Key.Escape))
                CLICK_Back();
            else if (input.WasKeyPressed(Key.Down) || input.WasKeyPressed(Key.Up))
                Select((ControlAction)Math.Clamp((int)_selected + (input.WasKeyPressed(Key.Down) ? 1 : -1), 0, ControlBindings.Actions.Length - 1));
            // Enter works on its release, and only when it went down here (not the press that bound a button)
            else if (input.WasKeyPressed(Key.Enter))
                _enterHeld = true;
            else if (input.WasKeyReleased(Key.Enter) && _enterHeld)
                CLICK_Change(_selected);
            return;
        }
        _waitedSeconds += time.RealDelta;
        if (_waitedSeconds > WaitSeconds)
        {
            StopWaiting();
            SetHint(HintText);
            return;
        }
        if (!input.AnyKeyEvent)
            return;
        // a pad press first: the keys it stands in for (east for Esc) are pressed in the same frame
        if (input.WasKeyPressed(Key.PadEast))
        {
            StopWaiting();
            SetHint(HintText);
            return;
        }
        if ((Pressed(input, pad: true) ?? Pressed(input, pad: false)) is not { } chosen)
            return;
        if (!ControlBindings.CanBind(chosen))
        {
            SetHint(string.Format(ReservedText, InputNames.Of(chosen)));
            return;
        }
        PlayerOptions.Bindings.Bind(action, chosen);
        StopWaiting();
        Keep();
        ShowBindings();
        SetHint(HintText);
    }

    private void Select(ControlAction action)
    {
        _selected = action;
        if (Selector is not null)
            Selector.LocalPosition = new System.Numerics.Vector3(Selector.LocalPosition.X, RowTop - RowStep * (int)action, 0);
    }

    private static Key? Pressed(in InputView input, bool pad)
    {
        foreach (var k in AllKeys)
        {
            // the stick is not a button to bind
            if (InputState.IsPad(k) == pad && k < Key.PadStickLeft && input.WasKeyPressed(k))
                return k;
        }
        return null;
    }

    private void StopWaiting()
    {
        if (_waiting is null)
            return;
        _waiting = null;
        Host.PadFocus.Held = false;
    }

    private void ShowBindings()
    {
        var bindings = PlayerOptions.Bindings;
        foreach (var action in ControlBindings.Actions)
        {
            if (BindingLabels[(int)action] is { } label)
                label.Value = InputNames.Of(bindings.KeyOf(action)) + "  /  " + InputNames.Of(bindings.PadOf(action));
        }
    }

    private void SetHint(string text)
    {
        if (Hint is not null)
            Hint.Value = text;
    }

    private void Keep() => PlayerOptions.Save(Host.Services.Settings);

    private void PlayClick()
    {
        if (GlobalVars.Sound == 1 && ButtonSound is not null)
            SoundPlayer?.PlayOneShot(ButtonSound, GlobalVars.SoundVolume);
    }
}
