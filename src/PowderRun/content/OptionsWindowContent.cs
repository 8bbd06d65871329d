using System.Numerics;
using PowderRun.Content.Audio;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Screens;

namespace PowderRun.Content;

/// <summary>The options window: music, sound and ghost switches, the store link, the controls page, and Save.</summary>
public static class OptionsWindowContent
{
    public static readonly Template Template = new("Options", Create);

    // the two buttons side by side keep their words inside at the larger text size too
    private const float MenuButtonText = 32;

    private static Element Create(Element parent)
    {
        var window = parent.AddChild("Options");
        // starts clear: the fade-in brings it up
        window.AddComponent<OpacityGroup>().Alpha = 0f;
        window.AddComponent<AudioPlayer>();
        MenuLook.Dimmer(window);

        var panel = MenuLook.Picture(window, "Panel", "panel_options").Element;
        MenuLook.Label(panel, "Title", "Options", Fonts.Heading, Palette.White, 0, 320, bold: true);

        var music = Switch(panel, "Music", "icon_music", "Music", 170, "M");
        var sound = Switch(panel, "SoundEffects", "icon_sound", "Sound Effects", 55, "S");
        var ghosts = Switch(panel, "Ghosts", "icon_ghost", "Best-Run Ghost", -60, "G");

        var more = MenuLook.TextButton(panel, "MoreGames", "button_blue", "More Games", -140, -185, MenuButtonText);
        var controls = MenuLook.TextButton(panel, "Controls", "button_blue", "Controls", 140, -185, MenuButtonText);
        var save = MenuLook.TextButton(panel, "Save", "button_green", "Save", 0, -295, Fonts.Button, Key.Enter, Key.Escape);

        var options = window.AddComponent<OptionsWindow>();
        options.Music = music;
        options.SoundEffects = sound;
        options.Ghosts = ghosts;
        options.ButtonSound = MenuSounds.Click;
        music.Changed += _ => options.SELECT_Music();
        sound.Changed += _ => options.SELECT_Sound();
        ghosts.Changed += _ => options.SELECT_Ghosts();
        save.Click += options.CLICK_Save;
        more.Click += options.CLICK_MoreGames;
        var page = ControlsPageContent.Build(panel, window.GetComponent<AudioPlayer>()!, MenuSounds.Click);
        controls.Click += () =>
        {
            if (!options.SettingUp)
                page.Open();
        };
        // a race is not built again for a new look: it shows from the next screen
        page.CanRebuildScreen = () => window.Host.Screens.CurrentName != GameScreen.Name;
        options.Closed += page.ApplyLook;
        return window;
    }

    // the key that flips a switch, shown as a small cap under it
    private static void KeyCap(Element row, string key, float x, float y)
    {
        var cap = MenuLook.Child(row, "Key", x, y);
        row.AddComponent<KeyboardHint>().Hint = cap;
        RoundedBox.Create(cap, "Cap", new Vector2(34, 30), 7, Palette.PanelBand);
        MenuLook.Label(cap, "Letter", key, Fonts.Small, Palette.Navy, 0, 2, bold: true);
    }

    private static Toggle Switch(Element panel, string name, string icon, string caption, float y, string key)
    {
        var row = MenuLook.Child(panel, name + " Row", 0, y);
        MenuLook.Picture(row, "Icon", icon, -220, 0);
        MenuLook.Label(row, "Caption", caption, Fonts.Body, Palette.Navy, -170, 0, bold: true, align: TextAlign.Left, fit: 265);
        var toggle = MenuLook.Switch(row, name, 180);
        KeyCap(row, key, 180, -60);
        return toggle;
    }
}
