using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Race;
using PowderRun.Screens;
using static PowderRun.Content.RaceLook;

namespace PowderRun.Content;

/// <summary>The race's windows, hidden until the race opens them: hint, pause, result and brag.</summary>
public static class RaceWindows
{
    public const string FirstSlopeText =
        "Steer through every gate, red or blue.\n\n" +
        "Left / Right (or A / D) steer.\n" +
        "Space jumps moguls and logs.\n\n" +
        "Trees knock you over.\n" +
        "A missed gate adds 3 seconds.\n\n" +
        "No misses earns gold!";

    public static void Build(Element root, GameController game)
    {
        game.FirstSlopeHint = BuildFirstSlope(root, game);
        game.PauseWindow = BuildPause(root, game);
        game.EndGameRanks = root.AddChild("EndGameRanks");
        game.EndCourseWindow = BuildEndCourse(root, game);
        BuildBeatFriend(root, game);
    }

    private static Element BuildFirstSlope(Element root, GameController game)
    {
        var (layer, window) = Layer(root, "FirstSlopeHint", "race/window_panel");
        var ui = layer.AddComponent<UI_FirstSlope>();
        ui.Window = window;
        ui.ButtonSound = game.ButtonSound;
        Label(window, "Title", "Your First Slope", 0, 325, 40, Rgba.White);
        Picture(window, "Skier", "race/skier_6", -130, 215);
        Picture(window, "Gate", "race/gate_blue", 50, 215).Size = new Vector2(180, 90);
        Label(window, "Hint", FirstSlopeText, 0, -25, 27, Navy, TextAlign.Center, false, new Vector2(560, 360));
        var ok = PillButton(window, "OKButton", "race/button_ok", "OK", 0, -290);
        ok.Click += ui.CLICK_OK;
        GameScreen.Keys(ok.Element, null, null, Key.Enter);
        ui.OKButton = ok.Element;
        return layer;
    }

    private static Element BuildPause(Element root, GameController game)
    {
        var (layer, window) = Layer(root, "PauseWindow", "race/window_panel_small");
        var ui = layer.AddComponent<UI_PauseMenu>();
        ui.Window = window;
        ui.ButtonSound = game.ButtonSound;
        Label(window, "Title", "Paused", 0, 225, 40, Rgba.White);

        var resume = PillButton(window, "ResumeButton", "race/button_ok", "Resume", 0, 110);
        resume.Click += ui.CLICK_ResumeGame;
        resume.Click += game.CLICK_UnPause;
        GameScreen.Keys(resume.Element, null, null, Key.Enter, Key.Escape);

        float y = 10;
        if (game.OptionsScreen is not null)
        {
            var options = PillButton(window, "OptionsButton", "race/button_blue", "Options", 0, y);
            options.Click += game.CLICK_OpenOptions;
            y -= 100;
        }
        var quit = PillButton(window, "QuitButton", "race/button_red", "Quit to Slopes", 0, y);
        quit.Click += game.CLICK_QuitToSelection;
        Label(window, "KeysHint", "Esc or Enter resumes", 0, y - 85, 22, PanelEdge, bold: false);

        ui.Version = Label(window, "Version", "Version", 0, -185, 20, Navy, bold: false);
        ui.FavebookID = Label(window, "FavebookID", "", 0, -225, 18, Navy, bold: false);
        return layer;
    }

    private static Element BuildEndCourse(Element root, GameController game)
    {
        var (layer, window) = Layer(root, "EndCourseWindow", "race/window_panel");
        var ui = layer.AddComponent<UI_EndCourse>();
        ui.Window = window;
        ui.ButtonSound = game.ButtonSound;
        ui.Title = Label(window, "Title", "Slope #1", 0, 325, 40, Rgba.White);
        ui.FailedPicture = Picture(window, "FailedPicture", "race/skier_10", 0, 175).Element;
        ui.FailedPicture.GetComponent<Image>()!.Size = new Vector2(160, 180);
        ui.TrophyImage = Picture(window, "TrophyImage", "race/trophy_gold", 0, 165);
        ui.Trophies = [Sprite("race/trophy_complete"), Sprite("race/trophy_silver"), Sprite("race/trophy_gold")];
        ui.TrophyMessage = Label(window, "TrophyMessage", "", 0, 40, 36, Navy);
        ui.Message = Label(window, "Message", "", 0, -25, 30, Navy, bold: false);
        ui.Summary = Label(window, "Summary", "", 0, -75, 28, PanelEdge);

        var share = PillButton(window, "ShareButton", "race/button_blue", "Share", 0, -175);
        share.Click += ui.CLICK_Share;
        ui.ShareButton = share.Element;

        var ok = PillButton(window, "OKButton", "race/button_ok", "OK", 0, -280);
        ok.Click += ui.CLICK_OK;
        GameScreen.Keys(ok.Element, null, null, Key.Enter);
        ui.OKButton = ok.Element;
        return layer;
    }

    private static Element BuildBeatFriend(Element root, GameController game)
    {
        var (layer, window) = Layer(root, "BeatFriendWindow", "race/window_panel_small");
        var ui = layer.AddComponent<UI_BeatFriend>();
        ui.Window = window;
        ui.ButtonSound = game.ButtonSound;
        ui.Title = Label(window, "Title", "Friend Beat", 0, 225, 40, Rgba.White);
        ui.Message = Label(window, "Message", "", 0, 80, 28, Navy, TextAlign.Center, false, new Vector2(540, 160));

        var share = PillButton(window, "ShareButton", "race/button_blue", "Share", 0, -60);
        share.Click += ui.CLICK_Share;
        ui.ShareButton = share.Element;

        var ok = PillButton(window, "OKButton", "race/button_ok", "OK", 0, -170);
        ok.Click += ui.CLICK_OK;
        GameScreen.Keys(ok.Element, null, null, Key.Enter);
        ui.OKButton = ok.Element;
        return layer;
    }

    /// <summary>A window's layer (opacity, sound, a dimmer that blocks touches below) and its panel.</summary>
    private static (Element Layer, Element Window) Layer(Element root, string name, string panel)
    {
        var layer = root.AddChild(name);
        layer.AddComponent<OpacityGroup>();
        layer.AddComponent<AudioPlayer>();
        Block(layer, "Dimmer", Dimmer, new Vector2(720, 1280)).RaycastTarget = true;
        var window = layer.AddChild("Window");
        Picture(window, "Panel", panel, 0, 0).RaycastTarget = true;
        layer.SetActive(false);
        return (layer, window);
    }

    private static Button PillButton(Element parent, string name, string sprite, string caption, float x, float y)
    {
        var button = IconButton(parent, name, sprite, x, y);
        Label(button.Element, "Label", caption, 0, 4, 32, Rgba.White);
        return button;
    }
}
