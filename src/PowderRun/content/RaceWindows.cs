using System.Numerics;
using PowderRun.Content.UI;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Race;
using PowderRun.State;
using PowderRun.Screens;
using PowderRun.Social;
using static PowderRun.Content.RaceLook;

namespace PowderRun.Content;

/// <summary>The race's windows, hidden until the race opens them: hint, pause, result and brag.</summary>
public static class RaceWindows
{
    /// <summary>
    /// Shared by the band, the heading's position and the first pause button, so changing it moves
    /// all three together.
    /// </summary>
    private const float BandHeight = 120f;
    private static readonly Vector2 TallWindow = new(620, 820);
    private static readonly Vector2 ShortWindow = new(620, 640);

    /// <summary>The first slope's hint; {0} to {3} are the keys (or pad buttons) bound to steer left, steer right, jump and pause.</summary>
    public const string FirstSlopeText =
        "Steer through every gate, red or blue.\n\n" +
        "{0} and {1} steer.\n" +
        "{2} jumps moguls and logs.\n\n" +
        "Trees knock you over.\n" +
        "A missed gate adds 3 seconds.\n\n" +
        "No misses earns gold!";

    /// <summary>Where the hint's text sits in its window: between the pictures and the OK button.</summary>
    public static readonly Vector2 FirstSlopeTextBox = new(560, 390);
    public const float FirstSlopeTextY = -50;

    /// <summary>The widest a line of a window is drawn, and the result sentence's box.</summary>
    public const float LineWidth = 560;
    public static readonly Vector2 SentenceBox = new(LineWidth, 84);

    public static void Build(Element root, GameController game)
    {
        game.FirstSlopeHint = BuildFirstSlope(root, game);
        game.PauseWindow = BuildPause(root, game);
        // The board takes its place among the layers now but is filled last, since its contents
        // need the brag component built in between.
        var board = root.AddChild("Board");
        game.EndCourseWindow = BuildEndCourse(root, game);
        var brag = BuildBeatFriend(root, game).GetComponent<UI_BeatFriend>()!;
        // the board sits under the result and brag windows, which open over it
        game.EndGameRanks = EndGameRanksContent.Build(board, game, brag);
    }

    private static Element BuildFirstSlope(Element root, GameController game)
    {
        var (layer, window) = Layer(root, "FirstSlopeHint", TallWindow, "Your First Slope");
        var ui = layer.AddComponent<UI_FirstSlope>();
        ui.Window = window;
        ui.ButtonSound = game.ButtonSound;
        Picture(window, "Skier", "race/skier_6", -130, 210);
        Picture(window, "Gate", "race/gate_blue", 50, 210).Size = new Vector2(180, 90);
        var hint = Labels.Body(window, "Hint", "", FirstSlopeTextBox, 29);
        hint.Element.LocalPosition = new Vector3(0, FirstSlopeTextY, 0);
        // larger text wraps into more lines: they shrink back into the box rather than run over the pictures
        hint.FitBox = true;
        var keys = hint.Element.AddComponent<ControlLabel>();
        keys.Label = hint;
        keys.Format = FirstSlopeText;
        var ok = OkButton(window, TallWindow);
        ok.Click += ui.CLICK_OK;
        ui.OKButton = ok.Element;
        return layer;
    }

    private static Element BuildPause(Element root, GameController game)
    {
        var size = game.OptionsScreen is null ? ShortWindow : ShortWindow + new Vector2(0, 120);
        var (layer, window) = Layer(root, "PauseWindow", size, "Paused");
        var ui = layer.AddComponent<UI_PauseMenu>();
        ui.Window = window;
        ui.ButtonSound = game.ButtonSound;
        // Down / Tab walk the buttons and Enter picks the one in focus, as the pad's d-pad and south do
        // (a key the player bound to pause stays Resume's, even one of those)
        layer.AddComponent<KeyFocus>().LeavesAlone = key => PlayerOptions.Bindings.KeyOf(ControlAction.Pause) == key;

        float y = size.Y / 2 - BandHeight - 100;
        var resume = KitButton.Create(window, "ResumeButton", "Resume", ButtonStyle.Primary, new Vector2(380, 100));
        resume.Element.LocalPosition = new Vector3(0, y, 0);
        resume.Click += ui.CLICK_ResumeGame;
        resume.Click += game.CLICK_UnPause;
        // Esc belongs to a pop-up (the options window) while one is open over the pause window. Enter and
        // the pad's south press whichever button has the focus, so they are not Resume's own.
        var resumeKeys = GameScreen.Keys(resume.Element, null, null, ControlAction.Pause);
        resumeKeys.AlsoKeys = [Key.Escape, Key.PadEast];
        resumeKeys.Blocked = () => HasOpenPopUp(game.Holder);

        if (game.OptionsScreen is not null)
        {
            y -= 120;
            var options = KitButton.Create(window, "OptionsButton", "Options", ButtonStyle.Secondary, new Vector2(380, 100));
            options.Element.LocalPosition = new Vector3(0, y, 0);
            options.Click += game.CLICK_OpenOptions;
        }
        y -= 120;
        var quit = KitButton.Create(window, "QuitButton", "Quit to Slopes", ButtonStyle.Danger, new Vector2(380, 100));
        quit.Element.LocalPosition = new Vector3(0, y, 0);
        quit.Click += game.CLICK_QuitToSelection;

        var keysHint = Line(window, "KeysHint", "", y - 90, Fonts.Small, Palette.MutedText);
        var keysCaption = keysHint.Element.AddComponent<ControlLabel>();
        keysCaption.Label = keysHint;
        keysCaption.Format = "{3} resumes, Up / Down and Enter pick";
        keysCaption.PadFormat = "{3} resumes, the d-pad and South pick";
        ui.Version = Line(window, "Version", "Version", -size.Y / 2 + 95, 24, Palette.MutedText);
        ui.FavebookID = Line(window, "FavebookID", "", -size.Y / 2 + 50, 22, Palette.MutedText);
        return layer;
    }

    private static Element BuildEndCourse(Element root, GameController game)
    {
        var (layer, window) = Layer(root, "EndCourseWindow", TallWindow, "Slope #1");
        var ui = layer.AddComponent<UI_EndCourse>();
        ui.Game = game;
        ui.Window = window;
        ui.ButtonSound = game.ButtonSound;
        ui.Title = window.Find("Title")!.GetComponent<Text>()!;

        ui.FailedPicture = Picture(window, "FailedPicture", "race/skier_10", 0, 195).Element;
        ui.FailedPicture.GetComponent<Image>()!.Size = new Vector2(160, 180);
        ui.TrophyImage = Picture(window, "TrophyImage", "race/trophy_gold", 0, 190);
        ui.Trophies = [Sprite("race/trophy_complete"), Sprite("race/trophy_silver"), Sprite("race/trophy_gold")];
        ui.TrophyMessage = Line(window, "TrophyMessage", "", 60, 44, Palette.Navy);
        // the sentence wraps (a replay adds to it) and shrinks back into its two lines rather than spill out
        ui.Message = Label(window, "Message", "", 0, -5, 32, Palette.BodyText, TextAlign.Center, bold: false, box: SentenceBox);
        ui.Message.FitBox = true;
        ui.Summary = Line(window, "Summary", "", -95, 32, Palette.PrimaryFace);

        var share = KitButton.Create(window, "ShareButton", "Share", ButtonStyle.Secondary, new Vector2(300, 96));
        share.Element.LocalPosition = new Vector3(0, -185, 0);
        share.Click += ui.CLICK_Share;
        ui.ShareButton = share.Element;

        var ok = OkButton(window, TallWindow, width: 250);
        ok.Click += ui.CLICK_OK;
        ui.OKButton = ok.Element;

        // Retry beside OK: the same slope at once, for a new try
        var retry = KitButton.Create(window, "RetryButton", "Retry", ButtonStyle.Secondary, new Vector2(250, 100));
        retry.Element.LocalPosition = ok.Element.LocalPosition;
        retry.Click += ui.CLICK_Retry;
        GameScreen.Keys(retry.Element, null, null, Key.R);
        ui.RetryButton = retry.Element;
        var shown = window.AddComponent<ShownWhen>();
        shown.Target = retry.Element;
        shown.Condition = () => ui.CanRetry;
        var row = window.AddComponent<ButtonRow>();
        // OK first: the pad's focus starts on the leftmost button, and OK is what Enter does
        row.Members = [ok.Element, retry.Element];
        row.Gap = 30f;
        return layer;
    }

    private static Element BuildBeatFriend(Element root, GameController game)
    {
        var (layer, window) = Layer(root, "BeatFriendWindow", ShortWindow, "Friend Beat");
        var ui = layer.AddComponent<UI_BeatFriend>();
        ui.Window = window;
        ui.ButtonSound = game.ButtonSound;
        ui.Title = window.Find("Title")!.GetComponent<Text>()!;
        ui.Message = Labels.Body(window, "Message", "", new Vector2(540, 200));
        ui.Message.FitBox = true;
        ui.Message.Element.LocalPosition = new Vector3(0, 60, 0);

        var share = KitButton.Create(window, "ShareButton", "Share", ButtonStyle.Secondary, new Vector2(300, 96));
        share.Element.LocalPosition = new Vector3(0, -110, 0);
        share.Click += ui.CLICK_Share;
        ui.ShareButton = share.Element;

        var ok = OkButton(window, ShortWindow);
        ok.Click += ui.CLICK_OK;
        ui.OKButton = ok.Element;
        return layer;
    }

    /// <summary>A window's layer (opacity, own sound player, a veil that blocks touches below) and its panel with a title band.</summary>
    private static (Element Layer, Element Window) Layer(Element root, string name, Vector2 size, string title)
    {
        var layer = root.AddChild(name);
        layer.AddComponent<OpacityGroup>();
        layer.AddComponent<AudioPlayer>();
        Dimmer.Create(layer);
        var window = Panel.Create(layer, "Window", size);
        Panel.Band(window, size, BandHeight);
        var heading = Labels.Title(window, "Title", title);
        heading.FitWidth = size.X - 2 * Panel.Edge - 40;
        heading.Element.LocalPosition = new Vector3(0, size.Y / 2 - Panel.Edge - 12 - BandHeight / 2, 0);
        layer.SetActive(false);
        return (layer, window);
    }

    /// <summary>
    /// The pause window's gifts button, for a connected player: it opens the gift window kept in the pop-up
    /// holder, which animates on real time while the race stands paused.
    /// </summary>
    public static void AddGifts(GameController game)
    {
        // Needs the pause window to exist already, and relies on the name Layer gives its panel.
        var window = game.PauseWindow.Find("Window")!;
        var gifts = GiftWindowContent.Build(game.Holder, kept: true);
        // Takes its height from the title so that it lines up with the heading, and sits 75 units
        // in from the right edge of the 620 wide window.
        var button = MenuLook.IconButton(window, "GiftsButton", "icon_gift", 235, window.Find("Title")!.LocalPosition.Y,
            face: "button_round_small");
        var count = GiftButtonsContent.Badge(button);
        var open = button.Element.AddComponent<OpenGiftsButton>();
        open.GetGiftScreen = gifts.Layer;
        open.GiftsWindow = gifts.Animation;
        open.GiftCountText = count;
        // The count text's parent, which is the badge around it, so the badge can be shown or
        // hidden as a whole and not just its number.
        open.Collect = count.Element.Parent!;
        open.Button = button;
        button.Click += open.CLICK_GetGifts;
        // Sits on the window and not on the button it controls, so it does not depend on its own
        // target being active.
        var shown = window.AddComponent<ShownWhen>();
        shown.Target = button.Element;
        shown.Condition = PowderRun.State.GlobalVars.UsingFacebook;
    }

    /// <summary>
    /// Looks at direct children only, and an empty holder gives false. An element marked as removed
    /// can still be among the children, so it is skipped; otherwise a pop-up that has just been
    /// closed would go on blocking the resume keys.
    /// </summary>
    private static bool HasOpenPopUp(Element holder)
    {
        foreach (var child in holder.Children)
            if (child.ActiveSelf && !child.IsRemoved)
                return true;
        return false;
    }

    private static Button OkButton(Element window, Vector2 size, float width = 300)
    {
        var ok = KitButton.Create(window, "OKButton", "OK", ButtonStyle.Primary, new Vector2(width, 100));
        ok.Element.LocalPosition = new Vector3(0, -size.Y / 2 + 95, 0);
        // a binding of the front window's own: Enter clicks OK, and the pad's focus starts on it
        ok.Element.AddComponent<KeyBinding>().Bind(Key.Enter);
        return ok;
    }

    // a line across a window, drawn smaller where it would run past the window's sides
    private static Text Line(Element window, string name, string value, float y, float size, Rgba color, bool bold = true)
    {
        var text = Label(window, name, value, 0, y, size, color, TextAlign.Center, bold);
        text.FitWidth = LineWidth;
        return text;
    }
}
