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
/// at once. Esc (or the pad's east button) goes back, except while waiting, when Esc is a key to bind.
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

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private ControlAction? _waiting;
    private float _waitedSeconds;

    public ControlAction? Waiting => _waiting;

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

    public void SELECT_HighContrast()
    {
        PlayerOptions.HighContrast = HighContrast?.IsOn ?? false;
        PlayClick();
        Keep();
    }

    public void SELECT_LargeText()
    {
        PlayerOptions.LargeText = LargeText?.IsOn ?? false;
        PlayClick();
        Keep();
    }

    protected override void Update(in FrameTime time)
    {
        var input = FocusedInput;
        if (_waiting is not { } action)
        {
            if (input.WasKeyPressed(Key.Escape))
                CLICK_Back();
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
