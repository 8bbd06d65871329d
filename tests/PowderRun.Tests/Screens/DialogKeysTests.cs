/*
 * Checks that keys stay with the front dialog. For each pairing of screen and dialog, Scene.Open
 * builds the screen, puts the dialog in front and starts watching the buttons, scroll views and
 * course list beneath; the theory then sends the game's keys one after another and fails on the
 * first that gets through. A scene serves for many keys until the dialog acts or closes, then a
 * new one is opened. Two further tests cover a key held while a dialog opens, and how Focus picks
 * the front dialog from the element tree.
 */
using PowderRun.Content;
using PowderRun.Engine;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.Input;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.Tests.Race;
using PowderRun.Tests.State;
using PowderRun.Toolkit;

namespace PowderRun.Tests.Screens;

/// <summary>
/// Every screen with every dialog open in front, and every key of the game pressed once: the dialog may
/// act on it, the screen beneath never does (no button of it clicked, no list moved or scrolled).
/// </summary>
[Collection(PlayerStateCollection.Name)]
public class DialogKeysTests
{
    private static readonly string[] ScreenNames = [TitleScreenContent.Name, SelectScreen.Name, GameScreen.Name];

    // Each dialog as the game opens it, put in front of the screen's own elements.
    private static readonly Dictionary<string, Func<Element, Element>> Dialogs = new()
    {
        ["options"] = root => OptionsWindowContent.Template.Create(root),
        ["help"] = root =>
        {
            var help = HelpWindowContent.Add(root);
            help.SetActive(true);
            return help;
        },
        ["message box"] = root => MessageBox.Show(MessageBoxContent.Template, root, "Daily Bonus", "Two extra tries.", null, "Continue", "Cancel").Element,
        ["play dialog"] = root =>
        {
            var play = PlayLevelContent.Add(root);
            play.Element.SetActive(true);
            play.Open(1, null, null);
            return play.Element;
        },
        ["ad video"] = root => RewardedVideoContent.Template.Create(root),
    };

    // The window's own key (fullscreen) is not the game's.
    private static readonly Key[] GameKeys = Enum.GetValues<Key>().Where(k => k != Key.F11).ToArray();

    /// <summary>
    /// Three screens with five dialogs give 15 cases. The pause and result windows belong to the
    /// race screen alone and are not in Dialogs, so they are added by name and opened by Scene.Open
    /// itself, making 17.
    /// </summary>
    public static TheoryData<string, string> ScreensAndDialogs()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in ScreenNames)
        {
            foreach (var dialog in Dialogs.Keys)
                data.Add(screen, dialog);
        }
        data.Add(GameScreen.Name, "pause window");
        data.Add(GameScreen.Name, "result window");
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAndDialogs))]
    public void OnlyTheFrontDialogTakesTheKeys(string screen, string dialog)
    {
        Scene? scene = null;
        try
        {
            foreach (var key in GameKeys)
            {
                // a key the dialog took for itself (closing it, starting the race) needs a fresh scene
                if (scene is null || !scene.StillOpen)
                {
                    scene?.Dispose();
                    scene = Scene.Open(screen, dialog);
                }
                // BeneathActed is never cleared, but a scene is reused only after the check below
                // has found it empty, so whatever it holds came from the key named in the message.
                scene.Press(key);
                Assert.True(scene.BeneathActed.Count == 0,
                    $"{key} with the {dialog} open on \"{screen}\" reached the screen beneath: {string.Join(", ", scene.BeneathActed)}");
            }
        }
        finally
        {
            scene?.Dispose();
        }
    }

    [Fact]
    public void AKeyHeldWhenADialogOpensLetsItsButtonGoWithoutAClick()
    {
        using var game = new MenuHost();
        game.Open(TitleScreenContent.Name);
        game.Run(6f);
        var root = game.Host.Screens.CurrentRoot!;
        var play = game.Headless.FindComponents<Button>().Single(b => b.Element.Name == "Play");
        Assert.True(play.IsActiveAndEnabled && play.Interactable, "the title's Play button is not up yet");
        int clicks = 0;
        play.Click += () => clicks++;
        game.Headless.HoldKey(Key.Space);
        MessageBox.Show(MessageBoxContent.Template, root, "Daily Bonus", "Two extra tries.", null, "Continue", "");
        game.Run(0.5f);
        // The release comes after the message box has taken the front, so a press that Play began
        // must end without a click or a change of screen.
        game.Headless.ReleaseKey(Key.Space);
        game.Run(0.5f);
        Assert.Equal(0, clicks);
        Assert.Equal(TitleScreenContent.Name, game.Host.Screens.CurrentName);
    }

    [Fact]
    public void TheDialogDrawnLastIsTheFrontOne()
    {
        var headless = new HeadlessHost();
        var screen = headless.Host.CreateRoot("screen");
        var first = screen.AddChild("first");
        first.AddComponent<Dialog>();
        var second = screen.AddChild("second");
        second.AddComponent<Dialog>();
        var nested = first.AddChild("nested");
        nested.AddComponent<Dialog>();
        headless.Step();
        // The second dialog comes after the first among the screen's children, so it is drawn
        // later and wins, even over the nested one, which lies deeper but inside the first.
        Assert.Same(second, headless.Host.Focus.Front);

        second.SetActive(false);
        headless.Step();
        // With the second switched off, the nested dialog wins over the first because a child is
        // drawn after its parent. Keys then reach the nested one and what is inside it, but not
        // the first, although that contains it.
        Assert.Same(nested, headless.Host.Focus.Front);
        Assert.False(headless.Host.Focus.Reaches(screen));
        Assert.False(headless.Host.Focus.Reaches(first));
        Assert.True(headless.Host.Focus.Reaches(nested.AddChild("button")));

        nested.Remove();
        first.Remove();
        headless.Step();
        Assert.Null(headless.Host.Focus.Front);
        Assert.True(headless.Host.Focus.Reaches(screen));
    }

    /// <summary>A screen with one dialog open in front, watching what the screen beneath does.</summary>
    private sealed class Scene : IDisposable
    {
        private readonly HeadlessHost _headless;
        private readonly MenuHost? _menus;
        private readonly Element _dialog;
        private readonly string _screen;
        private readonly List<(ScrollView View, float Offset)> _scrolls = [];
        private readonly UI_CourseSelect? _list;
        private readonly int _listFocus;
        /// <summary>
        /// Set by a click on a button inside the dialog; from then on StillOpen is false, since the
        /// click may have changed the scene.
        /// </summary>
        private bool _dialogActed;

        public List<string> BeneathActed { get; } = [];

        /// <summary>
        /// Records the starting state, so it must run after the dialog has opened: whatever moved
        /// earlier would otherwise be blamed on a key. Inactive buttons and views are watched too,
        /// so a reaction from a hidden one is also caught.
        /// </summary>
        private Scene(HeadlessHost headless, MenuHost? menus, string screen, Element dialog)
        {
            _headless = headless;
            _menus = menus;
            _screen = screen;
            _dialog = dialog;
            foreach (var button in headless.FindComponents<Button>(includeInactive: true))
            {
                // Worked out now, while the button still hangs in the tree; a path taken at click
                // time could be cut short if the click removed it.
                string name = PathOf(button.Element);
                if (Inside(button.Element, dialog))
                    button.Click += () => _dialogActed = true;
                else
                    button.Click += () => BeneathActed.Add("clicked " + name);
            }
            foreach (var view in headless.FindComponents<ScrollView>(includeInactive: true))
            {
                if (!Inside(view.Element, dialog))
                    _scrolls.Add((view, view.Offset));
            }
            _list = headless.FindComponent<UI_CourseSelect>();
            _listFocus = _list?.FocusedLevel ?? 0;
        }

        /// <summary>
        /// The race screen comes from RaceHarness and has no MenuHost; the others come from a
        /// MenuHost, which the scene then owns. The waits give each screen and window time to
        /// appear before Checked looks for the front dialog.
        /// </summary>
        public static Scene Open(string screen, string dialog)
        {
            HeadlessHost headless;
            MenuHost? menus = null;
            if (screen == GameScreen.Name)
            {
                var race = RaceHarness.Start(8);
                race.RunToStart();
                headless = race.Headless;
                if (dialog == "pause window")
                {
                    headless.PressKey(Key.Escape);
                    headless.RunFor(0.6f);
                    return Checked(headless, null, screen, dialog, race.Pause.Element);
                }
                if (dialog == "result window")
                {
                    race.EndCourse.Element.SetActive(true);
                    race.EndCourse.Open(3, () => { });
                    headless.RunFor(1f);
                    return Checked(headless, null, screen, dialog, race.EndCourse.Element);
                }
            }
            else
            {
                menus = new MenuHost();
                menus.Open(screen);
                menus.Run(6f);
                headless = menus.Headless;
            }
            var element = Dialogs[dialog](headless.Host.Screens.CurrentRoot!);
            headless.RunFor(1.2f);
            return Checked(headless, menus, screen, dialog, element);
        }

        /// <summary>
        /// Guards against an empty pass: if the dialog were not in front, silence beneath would
        /// prove nothing. The front element may be a descendant of the given one, so being inside
        /// it is enough.
        /// </summary>
        private static Scene Checked(HeadlessHost headless, MenuHost? menus, string screen, string dialog, Element element)
        {
            var front = headless.Host.Focus.Front;
            Assert.True(front is not null && Inside(front, element),
                $"the {dialog} on \"{screen}\" is not the front dialog: {(front is null ? "none is" : PathOf(front))}");
            return new Scene(headless, menus, screen, element);
        }

        public bool StillOpen =>
            !_dialogActed && _headless.Host.Screens.CurrentName == _screen && !_dialog.IsRemoved && _dialog.ActiveInHierarchy;

        /// <summary>
        /// Scroll offsets and the list's focus are compared with those at the start, after a tenth
        /// of a second in which a reaction can show. Clicks need no such check, as their handlers
        /// have noted them already.
        /// </summary>
        public void Press(Key key)
        {
            _headless.PressKey(key);
            _headless.RunFor(0.1f);
            foreach (var (view, offset) in _scrolls)
            {
                if (view.Offset != offset)
                    BeneathActed.Add("scrolled " + PathOf(view.Element));
            }
            if (_list is not null && _list.FocusedLevel != _listFocus)
                BeneathActed.Add($"moved the list's focus to slope {_list.FocusedLevel}");
        }

        private static bool Inside(Element e, Element dialog)
        {
            for (var p = e; p is not null; p = p.Parent)
            {
                if (p == dialog)
                    return true;
            }
            return false;
        }

        private static string PathOf(Element e) => e.Parent is null ? e.Name : PathOf(e.Parent) + "/" + e.Name;

        public void Dispose() => _menus?.Dispose();
    }
}
