/*
 * Assembles the race's on-screen readouts and ties them to the GameController. Build is the entry
 * point: the stats component receives the game and reads from there, while the two best-time
 * panels are returned and stored on the game. Each panel is an element with a UI component whose
 * bars and texts are assigned here, so those components do no searching by name. Children draw in
 * creation order, which decides what covers what.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Race;
using PowderRun.State;
using static PowderRun.Content.RaceLook;

namespace PowderRun.Content;

/// <summary>The race HUD: stat bars top left, best times top right, and the pause button.</summary>
public static class RaceHud
{
    public static void Build(Element root, GameController game)
    {
        BuildStats(root, game);
        game.BestTime = BuildBestTime(root);
        game.FriendBestTime = BuildFriendBestTime(root);

        var pause = IconButton(root, "PauseButton", "race/button_pause", 305, 590);
        pause.Click += game.CLICK_Options;
        // Bound to the pause action rather than a fixed key, so it follows the player's own
        // binding; the pause window's Resume button listens to the same action.
        GameScreen.Keys(pause.Element, null, null, ControlAction.Pause);
        game.PauseButton = pause.Element;
    }

    private static void BuildStats(Element root, GameController game)
    {
        var stats = root.AddChild("SkierStats");
        // Bars 250 wide centred on x = -222 span -347 to -97, inside the canvas's ±360.
        stats.LocalPosition = new Vector3(-222, 555, 0);
        var ui = stats.AddComponent<UI_SkierStats>();
        ui.Game = game;

        // The outer bars come out from behind the middle one, so the middle one is drawn last.
        ui.BarTop = Picture(stats, "BarTop", "race/hud_bar_light", 0, 56).Element;
        ui.BarTop.GetComponent<Image>()!.Size = new Vector2(250, 50);
        // Texts and icons are children of their bar, so they travel with it when it moves.
        ui.NameDisplay = Label(ui.BarTop, "NameDisplay", "Slope #1", 0, 0, 26, Navy);

        ui.BarBottom = Picture(stats, "BarBottom", "race/hud_bar", 0, -56).Element;
        ui.BarBottom.GetComponent<Image>()!.Size = new Vector2(250, 50);
        Picture(ui.BarBottom, "FlagIcon", "race/icon_flag", -95, 0);
        Label(ui.BarBottom, "GatesCaption", "Gates", -20, 0, 22, PaleBlue);
        ui.FlagsLeft = Label(ui.BarBottom, "FlagsLeft", "XX", 80, 0, 28, Rgba.White);

        ui.BarMiddle = Picture(stats, "BarMiddle", "race/hud_bar", 0, 0).Element;
        // The group lets the middle bar fade together with its clock and time.
        ui.BarMiddleOpacity = ui.BarMiddle.AddComponent<OpacityGroup>();
        Picture(ui.BarMiddle, "ClockIcon", "race/icon_clock", -95, 0);
        ui.TimeDisplay = Label(ui.BarMiddle, "TimeDisplay", "0:00", 20, 0, 36, Rgba.White);
    }

    private static UI_BestTime BuildBestTime(Element root)
    {
        var panel = root.AddChild("BestTime");
        panel.LocalPosition = new Vector3(130, 598, 0);
        var ui = panel.AddComponent<UI_BestTime>();

        // Made before the tab so that the tab draws over its upper edge: 48 tall and centred at
        // -46, the bar reaches up to -22.
        ui.BottomBar = Picture(panel, "BottomBar", "race/hud_bar_light", 0, -46).Element;
        ui.BottomBar.GetComponent<Image>()!.Size = new Vector2(200, 48);
        ui.TimeText = Label(ui.BottomBar, "TimeText", "0:00", 0, 0, 30, Navy);

        ui.TopBar = Picture(panel, "TopBar", "race/hud_tab", 0, 0).Element;
        ui.TopBarOpacity = ui.TopBar.AddComponent<OpacityGroup>();
        Picture(ui.TopBar, "TrophyIcon", "race/icon_trophy", -70, 0);
        Label(ui.TopBar, "Caption", "Best", 10, 0, 24, Rgba.White);
        return ui;
    }

    private static UI_FriendBestTime BuildFriendBestTime(Element root)
    {
        var panel = root.AddChild("FriendBestTime");
        // Same x as the best-time panel and 108 units lower; that panel's bar ends at 598 - 46 -
        // 24 = 528, leaving room for this tab.
        panel.LocalPosition = new Vector3(130, 490, 0);
        var ui = panel.AddComponent<UI_FriendBestTime>();

        ui.BottomBar = Picture(panel, "BottomBar", "race/hud_bar_light", 0, -46).Element;
        ui.BottomBar.GetComponent<Image>()!.Size = new Vector2(200, 48);
        ui.TimeText = Label(ui.BottomBar, "TimeText", "0:00", 0, 0, 30, Navy);

        ui.TopBar = Picture(panel, "TopBar", "race/hud_tab", 0, 0).Element;
        ui.TopBarOpacity = ui.TopBar.AddComponent<OpacityGroup>();
        ui.Photo = Picture(ui.TopBar, "Photo", "race/photo_frame", -76, 0);
        // Fixed at 36 by 36, whatever the size of the frame picture.
        ui.Photo.Size = new Vector2(36, 36);
        ui.NameText = Label(ui.TopBar, "NameText", "Friend", 14, 0, 22, Rgba.White);
        return ui;
    }
}
