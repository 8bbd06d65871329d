using PowderRun.Engine.Input;
using System.Numerics;
using PowderRun.Engine.Rendering;

namespace PowderRun.Engine;

/// <summary>
/// Behaviour attached to an <see cref="Element"/>. The host calls the lifecycle in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component is added (inside a screen build or a template,
/// once the whole build exists, so the fields the content sets are already there).</item>
/// <item><see cref="OnEnable"/> whenever it becomes live: its element active in hierarchy and
/// <see cref="Enabled"/> set; right after Awake if it is live then.</item>
/// <item><see cref="Start"/> once, at the start phase of the first frame in which it is live, before its
/// first Update.</item>
/// <item><see cref="Update"/> every frame while live, components in creation order.</item>
/// <item><see cref="OnDisable"/> whenever it stops being live (element hidden, Enabled cleared, removal).</item>
/// <item><see cref="OnApplicationPause"/> when the application is paused or resumed.</item>
/// <item><see cref="OnDestroy"/> once, when its element is removed (after OnDisable).</item>
/// </list>
/// Routines started here run after every Update of the frame and end when they return, or when the
/// element is removed or deactivated.
/// </summary>
public abstract class Component
{
    private Element? _element;
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _live;
    internal bool _startQueued;
    internal int _runningRoutines;
    internal readonly bool _hasUpdate;

    protected Component()
    {
        _hasUpdate = UpdateOverrides.Has(GetType());
    }

    /// <summary>The element this component is on.</summary>
    public Element Element => _element ?? throw new InvalidOperationException("The component is not on an element yet.");

    /// <summary>The host running this component.</summary>
    public GameHost Host => Element.Host;

    /// <summary>A disabled component gets no Update; its routines go on.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (_element is not null)
                Host.RefreshLive(this);
        }
    }

    /// <summary>Enabled, awoken, and on an element that is active in hierarchy.</summary>
    public bool IsActiveAndEnabled => _live;

    /// <summary>
    /// This frame's input as this component may act on it: everything while no dialog is shown or the
    /// component is inside the front one, nothing otherwise. Read keys through it, not <c>Host.Input</c>,
    /// so a window in front keeps them.
    /// </summary>
    public InputView FocusedInput => new(Host.Input, Host.Focus.Reaches(Element));

    /// <summary>True once its element has been removed and OnDestroy has run.</summary>
    public bool IsDestroyed { get; internal set; }

    internal void Attach(Element element) => _element = element;

    internal bool ShouldBeLive => _awoken && !IsDestroyed && _enabled && _element is not null && _element.ActiveInHierarchy;

    /// <summary>Called once when added (see the class remarks for the timing inside builds).</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called whenever the component becomes live.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Called whenever the component stops being live.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Called once before the first Update.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called every frame while live.</summary>
    protected virtual void Update(in FrameTime time)
    {
    }

    /// <summary>Called on every component when the application is paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Called once when the element is removed.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>Starts a routine; it runs at once up to its first yield. A null yield means "next frame".</summary>
    public Routine StartRoutine(IEnumerator<Wait?> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Host.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine of this component; stopping a finished one does nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
            routine.Stop();
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines()
    {
        if (_runningRoutines > 0)
            Host.Routines.StopAll(this);
    }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallOnDisable() => OnDisable();

    internal void CallStart() => Start();

    internal void CallUpdate(in FrameTime time) => Update(in time);

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallOnDestroy() => OnDestroy();

    // Hooks for the engine's own widgets: drawing and element caches.
    internal virtual bool IsDrawable => false;

    internal virtual void Draw(IRenderer renderer, in Matrix3x2 world, float alpha)
    {
    }

    internal virtual void OnAttached()
    {
    }

    internal virtual void OnDetached()
    {
    }
}
