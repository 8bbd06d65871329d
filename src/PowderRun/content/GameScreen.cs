using System.Numerics;
using PowderRun.Content.Audio;
using PowderRun.Engine;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Race;
using PowderRun.State;
using static PowderRun.Content.RaceLook;

namespace PowderRun.Content;

/// <summary>
/// The race screen ("Game"), back to front: snow, the course under the skier, the skier, the course over
/// the skier, the HUD, the controls, the countdown and the race windows.
/// </summary>
public static class GameScreen
{
    public const string Name = ScreenNames.Game;

    public static IEnumerable<float> Build(Element root)
    {
        var game = root.AddComponent<GameController>();
        game.SoundPlayer = root.AddComponent<AudioPlayer>();
        game.ButtonSound = CommonSounds.ButtonSound;
        game.SOUND_FlagGood = RaceSounds.SOUND_FlagGood;
        game.SOUND_FlagBad = RaceSounds.SOUND_FlagBad;
        game.SOUND_Land = RaceSounds.SOUND_Land;
        game.SOUND_Crash = RaceSounds.SOUND_Crash;
        game.SOUND_Crowd = RaceSounds.SOUND_Crowd;
        game.SOUND_CounterNumber = RaceSounds.SOUND_CounterNumber;
        game.SOUND_CounterGo = RaceSounds.SOUND_CounterGo;
        game.MUSIC_End = RaceSounds.MUSIC_End;
        game.MUSIC_Race = RaceSounds.MUSIC_Race;

        // Snow behind everything, then the scrolling snow tiles.
        Block(root, "Backdrop", Snow, Canvas.Size);
        // The course, the skier and what moves with them are drawn a little smaller than the canvas, about
        // the skier's feet, so a skier at the course's edge (x = ±350) stays wholly in view.
        var field = root.AddChild("Field");
        field.LocalScale = new Vector3(RaceLayout.FieldScale, RaceLayout.FieldScale, 1);
        field.LocalPosition = new Vector3(0, RaceLayout.SkierFeetY * (1 - RaceLayout.FieldScale), 0);
        var snowHolder = field.AddChild("SnowHolder");
        snowHolder.LocalPosition = new Vector3(0, RaceLayout.SnowOffsetY, 0);
        game.LAYER_Snow = snowHolder.AddChild("LAYER_Snow");
        game.LAYER_Snow.LocalPosition = new Vector3(0, RaceLayout.MapTopY, 0);

        // The course under the skier; both map groups share one position and scale.
        game.MapGroupBottom = field.AddChild("MapGroupBottom");
        game.MapGroupBottom.LocalPosition = new Vector3(0, RaceLayout.MapTopY, 0);
        game.LAYER_MapUnderSkier = game.MapGroupBottom.AddChild("LAYER_MapUnderSkier");
        game.MapCheckMarker = Picture(game.MapGroupBottom, "MapCheckMarker", "race/check_marker", 0, 0).Element;
        yield return 0.2f;

        // The kept best run's ghost, translucent, under the player's skier.
        game.GhostGroup = field.AddChild("GhostGroup");
        game.GhostGroup.LocalPosition = new Vector3(0, RaceLayout.SkierFeetY, 0);
        var ghostLook = game.GhostGroup.AddComponent<OpacityGroup>();
        ghostLook.Alpha = RaceLayout.GhostAlpha;
        ghostLook.BlocksInput = false;
        game.GhostImage = Picture(game.GhostGroup, "GhostImage", "race/skier_4", 0, 0, RaceLayout.SkierPivot);
        // a friend's ghost carries the friend's picture and name beside it
        game.GhostPhoto = Picture(game.GhostGroup, "GhostPhoto", "race/skier_4", 58, 52);
        game.GhostPhoto.Size = new Vector2(44, 44);
        game.GhostPhoto.Element.SetActive(false);
        game.GhostName = Label(game.GhostGroup, "GhostName", "", 58, 18, 24, Navy);
        game.GhostName.FitWidth = 160;
        game.GhostName.Element.SetActive(false);
        game.GhostGroup.SetActive(false);

        // The skier and its snow trail.
        game.PS_SkierTrail = RaceEffects.SkierTrail(field);
        game.SkierGroup = field.AddChild("SkierGroup");
        game.SkierGroup.LocalPosition = new Vector3(0, RaceLayout.SkierFeetY, 0);
        game.SkierImage = Picture(game.SkierGroup, "SkierImage", "race/skier_4", 0, 0, RaceLayout.SkierPivot);
        game.SkierFrames = new Engine.Rendering.Sprite[11];
        for (int i = 0; i < 11; i++)
            game.SkierFrames[i] = Sprite("race/skier_" + i);

        // Rows the skier has reached draw over it.
        game.MapGroup = field.AddChild("MapGroup");
        game.MapGroup.LocalPosition = new Vector3(0, RaceLayout.MapTopY, 0);
        game.LAYER_MapOverSkier = game.MapGroup.AddChild("LAYER_MapOverSkier");
        yield return 0.35f;

        RaceTemplates.Apply(game);
        game.Confetti = RaceEffects.ConfettiTemplate;
        yield return 0.5f;

        // HUD: the three stat bars, best times, the pause button.
        RaceHud.Build(root, game);
        var ghostGap = GhostGap(root);
        game.GhostGap = ghostGap.Label;
        yield return 0.6f;

        // Controls: steering and jump, faded in when the countdown says go.
        BuildControls(root, game);

        // The countdown numbers and the go sign.
        game.CounterNumber = Picture(root, "CounterNumber", "race/count_3", 0, -60);
        game.CounterNumber.Size = new Vector2(170, 204);
        game.CounterGo = Picture(root, "CounterGo", "race/count_go", 0, -60);
        game.CounterNumbers = [Sprite("race/count_3"), Sprite("race/count_2"), Sprite("race/count_1")];
        game.CounterNumber.Element.SetActive(false);
        game.CounterGo.Element.SetActive(false);
        yield return 0.7f;

        // The race windows, and above them the pop-ups they open (the options window).
        game.OptionsScreen = OptionsWindowContent.Template;
        RaceWindows.Build(root, game);
        // the gap comes at the finish, with the result window: it is drawn over the window, above its top
        ghostGap.Pill.MoveToLast();
        game.Holder = root.AddChild("Holder");
        RaceWindows.AddGifts(game);
        yield return 0.9f;

        yield return 1f;
    }

    private static void BuildControls(Element root, GameController game)
    {
        root.AddChild("RacePad").AddComponent<RacePad>().Game = game;
        root.AddChild("RaceArt").AddComponent<RaceArt>().Game = game;
        game.MoveButtons = root.AddChild("MoveButtons");
        game.MoveButtonsOpacity = game.MoveButtons.AddComponent<OpacityGroup>();

        var left = IconButton(game.MoveButtons, "LeftButton", "race/button_left", -245, -530);
        left.Press += game.PRESS_LeftButton;
        left.Release += game.RELEASE_LeftButton;
        Keys(left.Element, game.PRESS_LeftButton, game.RELEASE_LeftButton, ControlAction.SteerLeft).WorksWhileHeld = true;
        ControlCaption(game.MoveButtons, "LeftKeys", ControlAction.SteerLeft, -245);

        var right = IconButton(game.MoveButtons, "RightButton", "race/button_right", 245, -530);
        right.Press += game.PRESS_RightButton;
        right.Release += game.RELEASE_RightButton;
        Keys(right.Element, game.PRESS_RightButton, game.RELEASE_RightButton, ControlAction.SteerRight).WorksWhileHeld = true;
        ControlCaption(game.MoveButtons, "RightKeys", ControlAction.SteerRight, 245);

        var jump = IconButton(game.MoveButtons, "JumpButton", "race/button_jump", 0, -530);
        jump.Click += game.CLICK_Jump;
        Keys(jump.Element, null, null, ControlAction.Jump);
        ControlCaption(game.MoveButtons, "JumpKeys", ControlAction.Jump, 0);
    }

    // the keys (or pad buttons) that work a control, under it
    private static void ControlCaption(Element parent, string name, ControlAction action, float x)
    {
        var label = Label(parent, name, InputNames.Of(action, pad: false), x, -622, SmallText, Navy);
        var caption = label.Element.AddComponent<ControlLabel>();
        caption.Label = label;
        caption.Action = action;
    }

    // the ghost's gap at the finish: a label on a light pill, so it reads over the snow and over a window's veil
    private static (Element Pill, Text Label) GhostGap(Element root)
    {
        var pill = root.AddChild("GhostGapPill");
        pill.LocalPosition = new Vector3(0, RaceLayout.GhostGapY, 0);
        var back = Content.UI.RoundedBox.Create(pill, "Back", RaceLayout.GhostGapSize, RaceLayout.GhostGapSize.Y / 2, Palette.PanelFill);
        var label = Label(pill, "GhostGap", "", 0, 0, 30, Navy);
        label.FitWidth = RaceLayout.GhostGapSize.X - 30;
        label.Element.SetActive(false);
        var shown = pill.AddComponent<Content.UI.ShownWhen>();
        shown.Target = back.Element;
        shown.Condition = () => label.Element.ActiveSelf;
        return (pill, label);
    }

    /// <summary>The player's bindings of an action work a button as a touch would.</summary>
    public static KeyButton Keys(Element button, Action? down, Action? up, ControlAction action)
    {
        var keyButton = Keys(button, down, up, PlayerOptions.Bindings.InputsOf(action));
        keyButton.BoundTo = action;
        return keyButton;
    }

    /// <summary>Keys that work a button as a touch would.</summary>
    public static KeyButton Keys(Element button, Action? down, Action? up, params Key[] keys)
    {
        var keyButton = button.AddComponent<KeyButton>();
        keyButton.Keys = keys;
        keyButton.PointerDown = down;
        keyButton.PointerUp = up;
        return keyButton;
    }
}
