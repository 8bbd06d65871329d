namespace PowderRun.Engine;

/// <summary>
/// The named screens of the game. A screen is built under a fresh root by its builder; loading replaces the
/// current screen (everything on it is removed) while roots kept across screens stay. The components a
/// builder adds are awoken only when the screen is switched in, so nothing of a screen runs before it shows.
/// </summary>
public sealed class ScreenManager
{
    private readonly GameHost _host;
    private readonly Dictionary<string, ScreenBuilder> _builders = new(StringComparer.Ordinal);
    private readonly List<Component> _stagedAwake = [];
    private string? _first;
    private string? _pendingName;
    private Element? _current;
    private Element? _staged;
    private string _stagedName = "";
    private IEnumerator<float>? _stagedSteps;
    private bool _stagedReady;
    private ScreenLoad? _backgroundLoad;

    internal ScreenManager(GameHost host) => _host = host;

    /// <summary>Fired after every switch, once the new screen's elements exist and are awake.</summary>
    public event Action<string>? ScreenLoaded;

    /// <summary>The name of the screen shown ("" before the first).</summary>
    public string CurrentName { get; private set; } = "";

    /// <summary>The root the current screen was built under (null before the first screen).</summary>
    public Element? CurrentRoot => _current;

    public IReadOnlyCollection<string> Names => _builders.Keys;

    /// <summary>The background load under way, or null.</summary>
    public ScreenLoad? BackgroundLoad => _backgroundLoad;

    public void Register(string name, ScreenBuilder build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool IsRegistered(string name) => name is not null && _builders.ContainsKey(name);

    /// <summary>Names the screen shown when the host runs its first frame.</summary>
    public void SetFirst(string name)
    {
        if (!IsRegistered(name))
            throw new ArgumentException($"There is no screen named '{name}'.", nameof(name));
        _first = name;
    }

    /// <summary>Switches to the screen at the start of the next frame, built all at once.</summary>
    public void Load(string name)
    {
        if (!IsRegistered(name))
        {
            _host.Services.Log.Error($"screens: there is no screen named '{name}'.");
            return;
        }
        _pendingName = name;
    }

    /// <summary>Builds the screen a step per frame while the current one runs, then switches to it.</summary>
    public ScreenLoad LoadInBackground(string name)
    {
        var load = new ScreenLoad(name);
        if (!IsRegistered(name))
        {
            _host.Services.Log.Error($"screens: there is no screen named '{name}'.");
            load.IsCancelled = true;
            return load;
        }
        CancelStaged();
        _pendingName = null;
        _backgroundLoad = load;
        BeginStaged(name);
        return load;
    }

    internal Element TopLevelParent
    {
        get
        {
            if (_current is null)
            {
                _current = NewRoot("");
                _host.SetCurrentRoot(_current);
            }
            return _current;
        }
    }

    internal bool IsStaged(Element e)
    {
        if (_staged is null)
            return false;
        for (var p = e; p is not null; p = p.Parent)
        {
            if (p == _staged)
                return true;
        }
        return false;
    }

    internal bool IsStagedRoot(Element e) => e == _staged;

    internal void QueueAwake(Component c) => _stagedAwake.Add(c);

    // One fixed point of the frame: a pending switch, else one step of a background load.
    internal void Advance()
    {
        if (_first is not null)
        {
            if (_pendingName is null && _staged is null)
                _pendingName = _first;
            _first = null;
        }

        if (_pendingName is not null)
        {
            var name = _pendingName;
            _pendingName = null;
            CancelStaged();
            BeginStaged(name);
            while (_staged is not null && !_stagedReady)
                StepStaged();
            if (_staged is not null)
                SwitchToStaged();
            return;
        }

        if (_staged is null)
            return;
        if (_stagedReady)
            SwitchToStaged();
        else
            StepStaged();
    }

    private Element NewRoot(string name) => new(_host, name) { IsRoot = true };

    private void BeginStaged(string name)
    {
        _staged = NewRoot(name);
        _stagedName = name;
        _stagedReady = false;
        _stagedAwake.Clear();
        try
        {
            _stagedSteps = _builders[name](_staged).GetEnumerator();
        }
        catch (Exception e)
        {
            FailStaged(e);
        }
    }

    private void StepStaged()
    {
        try
        {
            if (_stagedSteps!.MoveNext())
            {
                if (_backgroundLoad is not null)
                    _backgroundLoad.Progress = ScreenLoad.BuiltProgress * Math.Clamp(float.IsFinite(_stagedSteps.Current) ? _stagedSteps.Current : 0f, 0f, 1f);
            }
            else
            {
                _stagedReady = true;
                if (_backgroundLoad is not null)
                    _backgroundLoad.Progress = ScreenLoad.BuiltProgress;
            }
        }
        catch (Exception e)
        {
            FailStaged(e);
        }
    }

    private void FailStaged(Exception e)
    {
        var name = _stagedName;
        CancelStaged();
        _host.Services.Log.Error($"screens: building '{name}' failed; the current screen stays. {e}");
        if (!_host.CatchExceptions)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
    }

    private void CancelStaged()
    {
        if (_staged is null)
            return;
        // Nothing of a staged screen has been awoken, so it is dropped without callbacks.
        var components = _host.RentComponentList();
        _staged.CollectSubtreeComponents(components);
        foreach (var c in components)
            c.IsDestroyed = true;
        _host.ReturnComponentList(components);
        (_stagedSteps as IDisposable)?.Dispose();
        _staged = null;
        _stagedSteps = null;
        _stagedAwake.Clear();
        if (_backgroundLoad is not null)
        {
            _backgroundLoad.IsCancelled = true;
            _backgroundLoad = null;
        }
    }

    private void SwitchToStaged()
    {
        var old = _current;
        var root = _staged!;
        var name = _stagedName;
        var load = _backgroundLoad;
        (_stagedSteps as IDisposable)?.Dispose();
        _staged = null;
        _stagedSteps = null;
        _backgroundLoad = null;

        if (old is not null)
        {
            old.MarkRemoved();
            _host.DestroyNow(old);
        }
        _current = root;
        CurrentName = name;
        _host.SetCurrentRoot(root);

        var awake = _host.RentComponentList();
        awake.AddRange(_stagedAwake);
        _stagedAwake.Clear();
        for (int i = 0; i < awake.Count; i++)
            _host.Awaken(awake[i]);
        _host.ReturnComponentList(awake);

        if (load is not null)
        {
            load.Progress = 1f;
            load.IsDone = true;
        }
        try
        {
            ScreenLoaded?.Invoke(name);
        }
        catch (Exception e)
        {
            _host.ReportError(e, null, "a ScreenLoaded handler");
        }
    }
}
