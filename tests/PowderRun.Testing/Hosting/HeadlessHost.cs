using System.Numerics;
using PowderRun.Engine.Audio;
using PowderRun.Engine.Input;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Rendering;
using PowderRun.Engine.UI;

namespace PowderRun.Engine.Hosting;

/// <summary>
/// The game host without a window, for tests and benchmarks: it records the drawing, plays no sound, keeps
/// settings in memory, answers HTTP from routes, logs to memory and records the addresses it would open
/// (each only where the services given leave it unset). Exceptions in components are thrown to the
/// caller, so a faulty component fails the test.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultDelta = 1f / 60f;

    public HeadlessHost(GameServices? services = null, IRenderer? renderer = null)
    {
        Services = services ?? new GameServices();
        Services.SetUnset(new MemorySettingsStore(), new FakeHttp(), new SilentAudio(), new MemoryLog(), new RecordingUrlOpener());
        Renderer = renderer ?? new RecordingRenderer();
        Host = new GameHost(Services) { CatchExceptions = false };
    }

    public GameHost Host { get; }

    public GameServices Services { get; }

    public IRenderer Renderer { get; }

    /// <summary>The recording renderer (null when another renderer was given).</summary>
    public RecordingRenderer? Recording => Renderer as RecordingRenderer;

    public MemoryLog? Log => Services.Log as MemoryLog;

    public SilentAudio? Audio => Services.Audio as SilentAudio;

    public FakeHttp? Http => Services.Http as FakeHttp;

    public MemorySettingsStore? Settings => Services.Settings as MemorySettingsStore;

    public InputState Input => Host.Input;

    /// <summary>Runs frames of <paramref name="dt"/> seconds, each a Tick then a Draw.</summary>
    public void Step(float dt = DefaultDelta, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Tick(dt);
            Recording?.Clear();
            Host.Draw(Renderer);
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until at least <paramref name="seconds"/> have passed.</summary>
    public void RunFor(float seconds, float dt = DefaultDelta)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(dt, Math.Max(frames, 0));
    }

    /// <summary>Steps frames until the condition holds; false when <paramref name="maxSeconds"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = DefaultDelta)
    {
        ArgumentNullException.ThrowIfNull(condition);
        float elapsed = 0;
        while (!condition())
        {
            if (elapsed >= maxSeconds)
                return false;
            Step(dt);
            elapsed += dt;
        }
        return true;
    }

    /// <summary>Presses and releases the pointer over the button's centre through real hit testing; true when it clicked.</summary>
    public bool Click(Button button, float dt = DefaultDelta)
    {
        ArgumentNullException.ThrowIfNull(button);
        var size = button.HitSize;
        var pivot = PivotOf(button.Element);
        var centreLocal = new Vector2((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y);
        var at = Vector2.Transform(centreLocal, button.Element.WorldMatrix);
        bool clicked = false;
        void OnClick() => clicked = true;
        button.Click += OnClick;
        try
        {
            Tap(at, dt);
        }
        finally
        {
            button.Click -= OnClick;
        }
        return clicked;
    }

    /// <summary>Presses the pointer at a canvas point for one frame, then releases it for one.</summary>
    public void Tap(Vector2 canvas, float dt = DefaultDelta)
    {
        Input.SetPointer(canvas, true);
        Step(dt);
        Input.SetPointer(canvas, false);
        Step(dt);
    }

    /// <summary>Drags the pointer from one canvas point to another over some frames, then releases it.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, float dt = DefaultDelta)
    {
        Input.SetPointer(from, true);
        Step(dt);
        for (int i = 1; i <= frames; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, i / (float)frames), true);
            Step(dt);
        }
        Input.SetPointer(to, false);
        Step(dt);
    }

    public void Scroll(Vector2 canvas, float notches, float dt = DefaultDelta)
    {
        Input.SetPointer(canvas, Input.PointerDown);
        Input.AddWheel(notches);
        Step(dt);
    }

    /// <summary>Key down for one frame, then up for one.</summary>
    public void PressKey(Key key, float dt = DefaultDelta)
    {
        HoldKey(key, dt);
        ReleaseKey(key, dt);
    }

    public void HoldKey(Key key, float dt = DefaultDelta)
    {
        Input.SetKey(key, true);
        Step(dt);
    }

    public void ReleaseKey(Key key, float dt = DefaultDelta)
    {
        Input.SetKey(key, false);
        Step(dt);
    }

    /// <summary>
    /// Finds an element by path: from the current screen's top-level elements, or from a kept root when the
    /// path starts with its name.
    /// </summary>
    public Element? Find(string path)
    {
        var roots = Host.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsRoot)
            {
                var found = root.Find(path);
                if (found is not null)
                    return found;
            }
            else if (path == root.Name)
            {
                return root;
            }
            else if (path.StartsWith(root.Name + "/", StringComparison.Ordinal))
            {
                var found = root.Find(path[(root.Name.Length + 1)..]);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    /// <summary>The first component of the type anywhere in the shown tree.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        var roots = Host.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var roots = Host.Roots;
        for (int i = 0; i < roots.Count; i++)
            roots[i].CollectComponents(list, includeInactive);
        return list;
    }

    private static Vector2 PivotOf(Element e) => e.GetComponent<Image>()?.Pivot ?? new Vector2(0.5f, 0.5f);
}
