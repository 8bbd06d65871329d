/*
 * Checks how a game host registers, builds, switches and drops screens, with a headless host
 * stepped by hand so that no test depends on real time. Tests register builders by name, choose
 * the first screen, then step frames and ask for loads between them. Build steps and probe
 * components write to one shared journal, and its order of entries is what shows when building,
 * waking, updating and destroying happen. Requests such as Load take effect only in a later step,
 * so a test must step the host before it checks the outcome.
 */
using PowderRun.Engine;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.UI;

namespace PowderRun.Tests.Engine;

public class ScreenTests
{
    private readonly HeadlessHost _h = new();
    private readonly List<string> _journal = [];

    private GameHost Host => _h.Host;

    // A screen of `steps` build steps, each adding one probed element named "<screen>-<i>".
    private ScreenBuilder Screen(string name, int steps = 1) => root => Build(root, name, steps);

    /// <summary>
    /// An iterator, so a build step runs only when the host asks for the next value. The yielded
    /// fraction is the progress after that step: with three steps it gives 1/3, 2/3 and 1. A step
    /// count of zero would yield nothing.
    /// </summary>
    private IEnumerable<float> Build(Element root, string name, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            var e = root.AddChild($"{name}-{i}");
            e.Tag = name;
            var p = e.AddComponent<Probe>();
            // The journal and label are set after the component is added, yet the probe's Awake
            // entry carries the label. That works because elements wake only after their build
            // step has ended.
            p.Journal = _journal;
            p.Label = $"{name}-{i}";
            _journal.Add($"built {name}-{i}");
            yield return (i + 1) / (float)steps;
        }
    }

    [Fact]
    public void TheFirstScreenIsShownOnTheFirstFrame()
    {
        Host.Screens.Register("one", Screen("one"));
        Host.Screens.SetFirst("one");
        _h.Step();
        Assert.Equal("one", Host.Screens.CurrentName);
        Assert.Equal(["built one-0", "one-0.Awake", "one-0.OnEnable", "one-0.Start", "one-0.Update"], _journal);
    }

    [Fact]
    public void LoadSwitchesAtTheStartOfTheNextFrameAndRemovesTheOldScreen()
    {
        Host.Screens.Register("one", Screen("one"));
        Host.Screens.Register("two", Screen("two", 3));
        Host.Screens.SetFirst("one");
        _h.Step();
        _journal.Clear();
        Host.Screens.Load("two");
        Assert.Equal("one", Host.Screens.CurrentName);
        _h.Step();
        Assert.Equal("two", Host.Screens.CurrentName);
        // A plain load runs the whole builder within one frame and before the old screen is
        // touched. The old elements are then disabled and destroyed, and only afterwards do the
        // new ones wake. Awake and OnEnable run as a pair per element, while Start waits until the
        // three elements are awake, and Update until they have started.
        Assert.Equal(
            ["built two-0", "built two-1", "built two-2", "one-0.OnDisable", "one-0.OnDestroy",
             "two-0.Awake", "two-0.OnEnable", "two-1.Awake", "two-1.OnEnable", "two-2.Awake", "two-2.OnEnable",
             "two-0.Start", "two-1.Start", "two-2.Start", "two-0.Update", "two-1.Update", "two-2.Update"],
            _journal);
        Assert.Null(_h.Find("one-0"));
        Assert.NotNull(_h.Find("two-2"));
    }

    [Fact]
    public void ScreenLoadedFiresAfterTheNewElementsExist()
    {
        Host.Screens.Register("one", Screen("one"));
        Host.Screens.Register("two", Screen("two"));
        var seen = new List<string>();
        // The lookup happens inside the handler, so it records whether the element exists at the
        // moment of the event, not at the end of the frame.
        Host.Screens.ScreenLoaded += name => seen.Add($"{name}:{(_h.Find($"{name}-0") is null ? "missing" : "there")}");
        Host.Screens.SetFirst("one");
        _h.Step();
        Host.Screens.Load("two");
        _h.Step();
        // Loading the screen that is already current is a real reload and raises the event again,
        // hence the second "two:there".
        Host.Screens.Load("two");
        _h.Step();
        Assert.Equal(["one:there", "two:there", "two:there"], seen);
    }

    [Fact]
    public void BackgroundLoadClimbsToNineTenthsWhileTheOldScreenRunsThenSwitches()
    {
        Host.Screens.Register("one", Screen("one"));
        Host.Screens.Register("two", Screen("two", 3));
        Host.Screens.SetFirst("one");
        _h.Step();
        // Fetched before the load starts, because the reference must outlive the switch to show
        // that the old probe was destroyed.
        var oldProbe = _h.FindComponent<Probe>()!;
        var load = Host.Screens.LoadInBackground("two");
        var progress = new List<float>();
        var updatesOfOld = new List<int>();
        // The cap of 20 frames turns a load that never finishes into a failed comparison instead
        // of an endless loop.
        while (!load.IsDone && progress.Count < 20)
        {
            _h.Step();
            progress.Add(load.Progress);
            updatesOfOld.Add(oldProbe.Updates);
        }
        // One build step runs per frame and its fraction is scaled by 0.9, so 1/3 becomes 0.3. The
        // value stays at 0.9 for one more frame, and the switch in the fifth frame takes it to 1.
        // The old probe had one update before the load, so its counts start at 2.
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 1f], progress, new ApproxComparer());
        // The old screen kept updating during every building frame.
        Assert.Equal([2, 3, 4, 5], updatesOfOld.Take(4));
        Assert.True(oldProbe.IsDestroyed);
        Assert.Equal("two", Host.Screens.CurrentName);
        // Nothing of the new screen woke before the switch.
        int firstAwake = _journal.IndexOf("two-0.Awake");
        // IndexOf gives -1 for a missing entry, so this also fails if the new screen never woke.
        Assert.True(firstAwake > _journal.IndexOf("one-0.OnDestroy"));
    }

    [Fact]
    public void ABackgroundScreenIsNotDrawnOrFoundBeforeItSwitches()
    {
        Host.Screens.Register("one", Screen("one"));
        Host.Screens.Register("two", Screen("two", 4));
        Host.Screens.SetFirst("one");
        _h.Step();
        Host.Screens.LoadInBackground("two");
        // Two frames run two of the four build steps, so "two-0" already exists here but is still
        // hidden from lookups.
        _h.Step(frames: 2);
        Assert.Null(_h.Find("two-0"));
        // Inactive components are included, so the new probes must be out of reach altogether, not
        // merely switched off.
        Assert.DoesNotContain(_h.FindComponents<Probe>(includeInactive: true), p => p.Label.StartsWith("two", StringComparison.Ordinal));
        Assert.Null(Host.FindWithTag("two"));
        Assert.NotNull(Host.FindWithTag("one"));
    }

    [Fact]
    public void KeptRootsSurviveScreenLoadsAndTheirComponentsKeepRunning()
    {
        Host.Screens.Register("one", root =>
        {
            var kept = root.AddChild("keeper");
            var p = kept.AddComponent<Probe>();
            p.Journal = _journal;
            p.Label = "keeper";
            kept.KeepAcrossScreens();
            // This builder is not an iterator: its body runs completely when called, and the array
            // only reports one finished step.
            return [1f];
        });
        Host.Screens.Register("two", Screen("two"));
        Host.Screens.SetFirst("one");
        _h.Step();
        var keeper = _h.Find("keeper")!;
        Host.Screens.Load("two");
        _h.Step();
        Host.Screens.Load("one");
        _h.Step();
        Assert.Same(keeper, _h.Find("keeper"));
        Assert.DoesNotContain("keeper.OnDestroy", _journal);
        // The keeper updates once in each of the three frames. Loading "one" again builds a second
        // element of the same name, but the lookup above still returns the first.
        Assert.Equal(3, keeper.GetComponent<Probe>()!.Updates);
        Assert.Contains(keeper, Host.Roots);
    }

    [Fact]
    public void AKeptRootDrawsAndIsHitAboveTheScreenAndCanBeRemoved()
    {
        Host.Screens.Register("one", root =>
        {
            var img = root.AddChild("screenImage").AddComponent<Image>();
            img.Sprite = new PowderRun.Engine.Rendering.Sprite("screen", new System.Numerics.Vector2(50, 50));
            var b = root.AddChild("screenButton").AddComponent<Button>();
            b.HitSize = new System.Numerics.Vector2(50, 50);
            b.Click += () => _journal.Add("screen clicked");
            return [1f];
        });
        Host.Screens.SetFirst("one");
        _h.Step();
        var overlay = Host.CreateRoot("fader");
        overlay.KeepAcrossScreens();
        var shade = overlay.AddComponent<Image>();
        shade.Sprite = new PowderRun.Engine.Rendering.Sprite("shade", new System.Numerics.Vector2(720, 1280));
        // Being a raycast target makes the shade take the tap, so the button beneath it gets no
        // click although both lie under the same point.
        shade.RaycastTarget = true;
        _h.Step();
        Assert.Equal(["screen", "shade"], _h.Recording!.SpriteNames);
        _h.Tap(System.Numerics.Vector2.Zero);
        Assert.DoesNotContain("screen clicked", _journal);

        overlay.Remove();
        _h.Step();
        Assert.DoesNotContain(overlay, Host.Roots);
        // The recording holds only the latest frame, so the shade's name is gone once a frame has
        // been drawn without it.
        Assert.Equal(["screen"], _h.Recording!.SpriteNames);
        _h.Tap(System.Numerics.Vector2.Zero);
        Assert.Contains("screen clicked", _journal);
    }

    [Fact]
    public void KeepingANestedElementIsRefusedWithAWarning()
    {
        Host.Screens.Register("one", root =>
        {
            // Only a direct child of the screen root, or a root itself, can be kept. The refused
            // inner element stays part of its screen and goes away with it.
            root.AddChild("outer").AddChild("inner").KeepAcrossScreens();
            return [1f];
        });
        Host.Screens.Register("two", Screen("two"));
        Host.Screens.SetFirst("one");
        _h.Step();
        Host.Screens.Load("two");
        _h.Step();
        Assert.Null(_h.Find("outer/inner"));
        Assert.Contains(_h.Log!.Warnings, w => w.Contains("not a top-level element"));
    }

    [Fact]
    public void AFailingBuilderLeavesTheCurrentScreen()
    {
        // With this set, the builder's exception ends up in the error log and the step returns
        // normally, so the state after the failure can be checked.
        Host.CatchExceptions = true;
        Host.Screens.Register("one", Screen("one"));
        Host.Screens.Register("broken", root =>
        {
            root.AddChild("half");
            throw new InvalidOperationException("no art");
        });
        Host.Screens.SetFirst("one");
        _h.Step();
        Host.Screens.Load("broken");
        _h.Step();
        Assert.Equal("one", Host.Screens.CurrentName);
        Assert.NotNull(_h.Find("one-0"));
        Assert.Contains(_h.Log!.Errors, e => e.Contains("no art"));
    }

    [Fact]
    public void LoadingAnUnknownScreenIsLoggedAndChangesNothing()
    {
        Host.Screens.Register("one", Screen("one"));
        Host.Screens.SetFirst("one");
        _h.Step();
        Host.Screens.Load("nowhere");
        var load = Host.Screens.LoadInBackground("nowhere");
        _h.Step();
        Assert.Equal("one", Host.Screens.CurrentName);
        Assert.True(load.IsCancelled);
        // Both calls log one error each. The background call still returns a load object, already
        // cancelled, so callers need no null check.
        Assert.Equal(2, _h.Log!.Errors.Count(e => e.Contains("nowhere")));
    }

    [Fact]
    public void ALoadDuringABackgroundLoadReplacesIt()
    {
        Host.Screens.Register("one", Screen("one"));
        Host.Screens.Register("slow", Screen("slow", 5));
        Host.Screens.Register("fast", Screen("fast"));
        Host.Screens.SetFirst("one");
        _h.Step();
        var load = Host.Screens.LoadInBackground("slow");
        _h.Step();
        Host.Screens.Load("fast");
        // Six frames are more than the slow screen's four remaining steps and its switch would
        // take, so a load that was still alive would show up.
        _h.Step(frames: 6);
        Assert.Equal("fast", Host.Screens.CurrentName);
        Assert.True(load.IsCancelled);
        Assert.False(load.IsDone);
        // The dot in the prefix matters: "built slow-0" is a legitimate entry from the first step,
        // while "slow-0.Awake" would mean the abandoned screen came to life.
        Assert.DoesNotContain(_journal, j => j.StartsWith("slow-0.", StringComparison.Ordinal));
    }

    [Fact]
    public void TemplatesMakeIndependentCopies()
    {
        Host.Screens.Register("one", Screen("one"));
        Host.Screens.SetFirst("one");
        _h.Step();
        int made = 0;
        var template = new Template("row", parent =>
        {
            made++;
            var e = parent.AddChild("row");
            e.AddChild("label");
            return e;
        });
        var root = Host.CreateRoot("list");
        var a = template.Create(root);
        var b = template.Create(root);
        // Renaming the label in one copy must leave the other's findable, which would fail if the
        // copies shared child elements.
        a.Find("label")!.Name = "changed";
        Assert.Equal(2, made);
        Assert.NotSame(a, b);
        Assert.NotNull(b.Find("label"));
    }

    private sealed class ApproxComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-4f;

        /// <summary>
        /// Values that count as equal must have equal hash codes. With a tolerance, no hash of the
        /// number itself can promise that, so a constant is used.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
