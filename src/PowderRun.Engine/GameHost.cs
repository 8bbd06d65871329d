using System.Runtime.ExceptionServices;
using PowderRun.Engine.Input;
using PowderRun.Engine.Rendering;

namespace PowderRun.Engine;

/// <summary>
/// Runs the game: the screen tree, its components and routines, one frame per <see cref="Tick"/>, and
/// submits the drawing in <see cref="Draw"/>. One thread; nothing here is thread-safe.
/// </summary>
public sealed partial class GameHost
{
    /// <summary>The longest game step of one frame; a longer real frame runs the game slower, not in a leap.</summary>
    public const float MaxDelta = 1f / 3f;

    private readonly List<Component> _all = [];
    private readonly List<Component> _updatables = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _buildQueue = [];
    private readonly List<Element> _removals = [];
    private readonly List<(Element Element, double At)> _timedRemovals = [];
    private readonly List<Element> _kept = [];
    private readonly List<Element> _roots = [];
    private readonly Stack<List<Component>> _listPool = new();
    private readonly PointerDispatcher _pointer;
    private int _buildDepth;
    private bool _destroyedSinceCompact;
    private int _frameCount;

    public GameHost(GameServices services)
    {
        Services = services ?? throw new ArgumentNullException(nameof(services));
        Input = new InputState();
        Focus = new InputFocus(this);
        Routines = new RoutineScheduler(this);
        Screens = new ScreenManager(this);
        _pointer = new PointerDispatcher(this);
        PadFocus = new PadFocus(this);
        Current = this;
    }

    /// <summary>
    /// The host made or ticked last; static helpers of the game reach the engine through it. A thread that
    /// made or ticked a host sees its own last one, so hosts on different threads (tests side by side) keep apart.
    /// </summary>
    public static GameHost Current
    {
        get => _currentOnThread ?? _current!;
        private set => _current = _currentOnThread = value;
    }

    [ThreadStatic]
    private static GameHost? _currentOnThread;
    private static GameHost? _current;

    public GameServices Services { get; }

    public ScreenManager Screens { get; }

    public InputState Input { get; }

    /// <summary>Where the game's input goes: the front dialog while one is shown, else the whole tree.</summary>
    public InputFocus Focus { get; }

    /// <summary>The gamepad's focus over the front window's buttons.</summary>
    public PadFocus PadFocus { get; }

    /// <summary>The clock of the frame being run (or the last one run).</summary>
    public FrameTime Time { get; private set; }

    /// <summary>
    /// True while the screen will draw only what it shows now for a good while (a race under way): the
    /// backend may let the other screens' art go, and brings it back once this is false again.
    /// </summary>
    public bool OtherArtMayGo { get; set; }

    /// <summary>When true (the default) an exception in a component is logged and the game goes on; when false it is thrown to the caller of Tick (tests).</summary>
    public bool CatchExceptions { get; set; } = true;

    /// <summary>The current screen's root first, then the roots kept across screens, in draw order.</summary>
    public IReadOnlyList<Element> Roots => _roots;

    internal RoutineScheduler Routines { get; }

    internal double GameTimeExact { get; private set; }

    internal double RealTimeExact { get; private set; }

    internal int LiveComponentCount => _all.Count;

    /// <summary>Runs one frame of the game.</summary>
    public void Tick(float realDelta)
    {
        // the host that runs a frame is the current one for the game's static helpers, on whatever thread
        Current = this;
        // time: the game clock moves by the capped delta, the real clock by the true one
        AdvanceTime(realDelta);
        // input: latch this frame's pointer, keys and pad, move the pad's focus, then hit-test and fire button, drag and key events
        Input.BeginFrame();
        PadFocus.Dispatch(Input);
        _pointer.Dispatch();
        // screens: a pending switch happens here, or one step of a background load runs
        Screens.Advance();
        // start: components that became live get Start before their first Update
        RunStarts();
        // update: every live component, in creation order
        RunUpdates();
        // routines: resume every routine whose wait is over
        Routines.Step(_frameCount);
        // removals: timed removals fall due, then every removal of the frame takes effect
        ApplyRemovals();
        // services: the headless stand-ins (silent audio, canned HTTP) count the frame
        AdvanceServices(realDelta);
    }

    /// <summary>Walks the tree in draw order and submits it to the renderer.</summary>
    public void Draw(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        for (int i = 0; i < _roots.Count; i++)
            DrawElement(_roots[i], renderer, 1f);
    }

    /// <summary>Tells every component the application was paused (true) or resumed (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        var snapshot = RentComponentList();
        try
        {
            snapshot.AddRange(_all);
            for (int i = 0; i < snapshot.Count; i++)
            {
                var c = snapshot[i];
                if (c.IsDestroyed)
                    continue;
                try
                {
                    c.CallOnApplicationPause(paused);
                }
                catch (Exception e)
                {
                    ReportError(e, c, "OnApplicationPause");
                }
            }
        }
        finally
        {
            ReturnComponentList(snapshot);
        }
    }

    /// <summary>Makes a new top-level element in the current screen.</summary>
    public Element CreateRoot(string name) => Screens.TopLevelParent.AddChild(name);

    /// <summary>The first active element with the tag (current screen first, then kept roots), or null.</summary>
    public Element? FindWithTag(string tag)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = FindTag(_roots[i], tag);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every active element with the tag, in tree order.</summary>
    public List<Element> FindAllWithTag(string tag)
    {
        var list = new List<Element>();
        for (int i = 0; i < _roots.Count; i++)
            CollectTag(_roots[i], tag, list);
        return list;
    }

    private static Element? FindTag(Element e, string tag)
    {
        if (!e.ActiveInHierarchy)
            return null;
        if (!e.IsRoot && e.Tag == tag)
            return e;
        var children = e.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindTag(children[i], tag);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static void CollectTag(Element e, string tag, List<Element> into)
    {
        if (!e.ActiveInHierarchy)
            return;
        if (!e.IsRoot && e.Tag == tag)
            into.Add(e);
        var children = e.ChildList;
        for (int i = 0; i < children.Count; i++)
            CollectTag(children[i], tag, into);
    }

    private void AdvanceTime(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0)
            realDelta = 0;
        float delta = Math.Min(realDelta, MaxDelta);
        GameTimeExact += delta;
        RealTimeExact += realDelta;
        _frameCount++;
        Time = new FrameTime(delta, realDelta, (float)GameTimeExact, (float)RealTimeExact, _frameCount);
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
            return;
        // Start may add components; those wait for the next frame's start phase.
        int count = _startQueue.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _startQueue[i];
            if (c._started || c.IsDestroyed)
                continue;
            if (!c.IsActiveAndEnabled)
                continue;
            c._started = true;
            try
            {
                c.CallStart();
            }
            catch (Exception e)
            {
                ReportError(e, c, "Start");
            }
        }
        int write = 0;
        for (int read = 0; read < _startQueue.Count; read++)
        {
            var c = _startQueue[read];
            if (!c._started && !c.IsDestroyed)
                _startQueue[write++] = c;
            else
                c._startQueued = false;
        }
        _startQueue.RemoveRange(write, _startQueue.Count - write);
    }

    private void RunUpdates()
    {
        var time = Time;
        // Components added during this loop are appended and first updated next frame.
        int count = _updatables.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updatables[i];
            if (!c._live || !c._started || c.Element.IsRemoved)
                continue;
            try
            {
                c.CallUpdate(in time);
            }
            catch (Exception e)
            {
                ReportError(e, c, "Update");
            }
        }
    }

    // The real audio backend is updated by the program's loop, once per frame.
    private void AdvanceServices(float realDelta)
    {
        if (Services.Audio is IFrameClocked audio)
            audio.AdvanceFrame(realDelta);
        if (Services.Http is IFrameClocked http)
            http.AdvanceFrame(realDelta);
        if (Services.Social is IFrameClocked social)
            social.AdvanceFrame(realDelta);
    }

    private void DrawElement(Element e, IRenderer renderer, float alpha)
    {
        if (!e.ActiveInHierarchy)
            return;
        var group = e.Opacity;
        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
            if (alpha <= 0f)
                return;
        }
        var components = e._components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDrawable && c._live)
                c.Draw(renderer, in e.WorldMatrixRef, alpha);
        }
        var children = e.ChildList;
        if (children.Count == 0)
            return;
        var clip = e.Clip;
        bool clipped = clip is not null && clip._live;
        if (clipped)
            renderer.PushClip(in e.WorldMatrixRef, clip!.ViewSize);
        for (int i = 0; i < children.Count; i++)
            DrawElement(children[i], renderer, alpha);
        if (clipped)
            renderer.PopClip();
    }

    internal void ReportError(Exception e, Component? c, string where)
    {
        if (!CatchExceptions)
            ExceptionDispatchInfo.Throw(e);
        var who = c is null ? "" : $" of {c.GetType().Name} on '{SafeName(c)}'";
        Services.Log.Error($"{where}{who} failed: {e}");
    }

    private static string SafeName(Component c)
    {
        try
        {
            return c.Element.ToString();
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    internal List<Component> RentComponentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<Component>(64);

    internal void ReturnComponentList(List<Component> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    internal void SetCurrentRoot(Element? root)
    {
        _roots.Clear();
        if (root is not null)
            _roots.Add(root);
        _roots.AddRange(_kept);
    }
}
