using PowderRun.Content.Audio;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Screens;

namespace PowderRun.Content;

/// <summary>The play-slope dialog of the selection screen, hidden until a slope is pressed.</summary>
public static class PlayLevelContent
{
    public static UI_PlayLevel Add(Element parent)
    {
        var dialog = parent.AddChild("PlayLevel");
        dialog.AddComponent<OpacityGroup>();
        MenuLook.Dimmer(dialog);

        var window = MenuLook.Picture(dialog, "Window", "panel_options").Element;
        var title = MenuLook.Label(window, "Title", "", Fonts.Heading, Palette.White, 0, 320, bold: true);
        MenuLook.Picture(window, "Skier", "skier", 0, 190);
        var message = MenuLook.Label(window, "Message", "", 40, Palette.Navy, 0, 40, bold: true, wrap: 540, boxHeight: 160);

        var scores = MenuLook.Child(window, "FriendsScoresWindow", 0, -80);
        MenuLook.Label(scores, "Heading", "Friends on this slope", Fonts.Small, Palette.Navy, 0, 40);
        var panel = MenuLook.Child(scores, "FriendsScoresPanel", 0, 0);
        var invite = MenuLook.TextButton(window, "InviteFriends", "button_wide", "Invite Friends", 0, -120, Fonts.Body);

        var ok = MenuLook.TextButton(window, "OK", "button_green", "Ski!", 140, -270, Fonts.Button, Key.Enter, Key.Space);
        var cancel = MenuLook.TextButton(window, "Cancel", "button_red", "Not Now", -140, -270, Fonts.Body, Key.Escape);

        var play = dialog.AddComponent<UI_PlayLevel>();
        play.Title = title;
        play.Message = message;
        play.ButtonSound = MenuSounds.Click;
        play.TitleEndSound = MenuSounds.Jingle;
        play.Window = window;
        play.Button_InviteFriends = invite.Element;
        play.FriendsScoresWindow = scores;
        play.FriendsScoresPanel = panel;
        ok.Click += play.CLICK_OK;
        cancel.Click += play.CLICK_Cancel;
        invite.Click += play.CLICK_Invite;
        dialog.SetActive(false);
        return play;
    }
}
