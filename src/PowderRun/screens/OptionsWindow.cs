using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.State;
using ZEMGS;

namespace PowderRun.Screens;

/// <summary>
/// The options window: music and sound switches that act at once, Save to keep them and close, and the
/// store link. Inert while it fades in (1 s) and out (1 s). M and S flip the switches from the keyboard.
/// </summary>
public sealed class OptionsWindow : Component
{
    public Toggle? Music;
    public Toggle? SoundEffects;

    /// <summary>Races show the kept best run as a ghost; the choice is kept in the settings store.</summary>
    public Toggle? Ghosts;
    public Key GhostsKey = Key.G;
    public AudioClip? ButtonSound;
    public AudioPlayer? SoundPlayer;
    public bool SettingUp = true;
    public Key MusicKey = Key.M;
    public Key SoundKey = Key.S;

    /// <summary>Raised when the window has faded out and is removed.</summary>
    public event Action? Closed;

    protected override void Start()
    {
        FadeScreenIn();
        if (Music is not null)
            Music.IsOn = GlobalVars.Music == 1;
        if (SoundEffects is not null)
            SoundEffects.IsOn = GlobalVars.Sound == 1;
        if (Ghosts is not null)
            Ghosts.IsOn = Race.GhostSetting.IsOn(Host.Services.Settings);
        SoundPlayer = Element.GetComponent<AudioPlayer>();
    }

    protected override void Update(in FrameTime time)
    {
        if (SettingUp)
            return;
        if (FocusedInput.WasKeyPressed(MusicKey))
            Flip(Music);
        if (FocusedInput.WasKeyPressed(SoundKey))
            Flip(SoundEffects);
        if (Host.Input.WasKeyPressed(GhostsKey))
            Flip(Ghosts);
    }

    private static void Flip(Toggle? toggle)
    {
        if (toggle is { Interactable: true, IsActiveAndEnabled: true })
            toggle.IsOn = !toggle.IsOn;
    }

    public void SELECT_Music()
    {
        if (SettingUp)
            return;
        PlayClick();
        bool on = Music?.IsOn ?? false;
        GlobalVars.Music = on ? 1 : 0;
        GlobalVars.MusicVolume = on ? 1f : 0f;
    }

    public void SELECT_Sound()
    {
        if (SettingUp)
            return;
        bool on = SoundEffects?.IsOn ?? false;
        GlobalVars.Sound = on ? 1 : 0;
        GlobalVars.SoundVolume = on ? 1f : 0f;
        PlayClick();
    }

    public void SELECT_Ghosts()
    {
        if (SettingUp)
            return;
        PlayClick();
        Race.GhostSetting.Set(Host.Services.Settings, Ghosts?.IsOn ?? true);
    }

    public void CLICK_Save()
    {
        if (SettingUp)
            return;
        PlayClick();
        GlobalVars.Save();
        FadeScreenOut();
    }

    public void CLICK_MoreGames()
    {
        if (SettingUp)
            return;
        PlayClick();
        Host.Services.UrlOpener.Open(StoreLink.Address);
    }

    public void FadeScreenIn() =>
        TweenFactory.Tween(TweenKeys.FadeScreenIn, 0f, 1f, 1f, TweenScaleFunctions.Linear, t => SetAlpha(t.CurrentValue), _ => SettingUp = false);

    public void FadeScreenOut()
    {
        SettingUp = true;
        TweenFactory.Tween(TweenKeys.FadeScreenOut, 1f, 0f, 1f, TweenScaleFunctions.Linear, t => SetAlpha(t.CurrentValue), _ =>
        {
            Element.Remove();
            Closed?.Invoke();
        });
    }

    private void PlayClick()
    {
        if (GlobalVars.Sound == 1 && ButtonSound is not null)
            SoundPlayer?.PlayOneShot(ButtonSound, GlobalVars.SoundVolume);
    }

    private void SetAlpha(float v)
    {
        var group = Element.GetComponent<OpacityGroup>();
        if (group is not null)
            group.Alpha = v;
    }
}
