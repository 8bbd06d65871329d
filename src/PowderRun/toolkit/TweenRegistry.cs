using PowderRun.Engine;

namespace ZEMGS;

/// <summary>
/// The live tweens of one game host, in order of addition, and the hidden element whose driver advances
/// them once per frame. <see cref="TweenFactory"/> is the way in; this holds its state.
/// </summary>
internal sealed class TweenRegistry(GameHost host)
{
    private readonly List<TweenEntry> _entries = new(64);
    private int _pass;

    public GameHost Host { get; } = host;

    public bool NeedsInitialize { get; private set; } = true;

    public Element? Root { get; private set; }

    public int Count => _entries.Count;

    public ITween this[int index] => _entries[index].Tween;

    public void EnsureCreated()
    {
        if (!NeedsInitialize && Root is { IsRemoved: false })
            return;
        NeedsInitialize = false;
        var root = Host.CreateRoot("TweenDriver");
        root.KeepAcrossScreens();
        root.AddComponent<TweenDriver>().Registry = this;
        Root = root;
    }

    // The driver's element went away (only a deliberate removal does that): the next tween makes a new one.
    public void DriverGone(TweenDriver driver)
    {
        if (Root == driver.Element)
        {
            Root = null;
            NeedsInitialize = true;
        }
    }

    public void Append(ITween tween)
    {
        // A tween added during a pass is marked as already passed, so its first advance is next frame.
        _entries.Add(new TweenEntry(tween, Host.Screens.CurrentRoot, _pass));
    }

    public int IndexOf(ITween tween)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (ReferenceEquals(_entries[i].Tween, tween))
                return i;
        }
        return -1;
    }

    public void RemoveAt(int index) => _entries.RemoveAt(index);

    public bool RemoveKey(object key, TweenStopBehavior stopBehavior)
    {
        bool removed = false;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            // Completion callbacks may shrink the list under the walk.
            if (i >= _entries.Count)
                continue;
            var tween = _entries[i].Tween;
            if (!key.Equals(tween.Key))
                continue;
            tween.Stop(stopBehavior);
            int at = i < _entries.Count && ReferenceEquals(_entries[i].Tween, tween) ? i : IndexOf(tween);
            if (at >= 0)
            {
                _entries.RemoveAt(at);
                removed = true;
            }
        }
        return removed;
    }

    public bool Remove(ITween tween, TweenStopBehavior stopBehavior)
    {
        tween.Stop(stopBehavior);
        int at = IndexOf(tween);
        if (at < 0)
            return false;
        _entries.RemoveAt(at);
        return true;
    }

    public void KillAll(TweenStopBehavior stopBehavior)
    {
        // A completion may add a tween; whatever is last after the stop goes, so this always ends.
        while (_entries.Count > 0)
        {
            _entries[^1].Tween.Stop(stopBehavior);
            if (_entries.Count > 0)
                _entries.RemoveAt(_entries.Count - 1);
        }
    }

    /// <summary>One pass of the driver: every live tween advances once, the last added first. Allocates nothing.</summary>
    public void Pass(float deltaTime)
    {
        int pass = ++_pass;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (i >= _entries.Count)
                continue;
            var entry = _entries[i];
            // Removals by callbacks shift later entries down; each tween still advances only once a pass.
            if (entry.LastPass == pass)
                continue;
            entry.LastPass = pass;
            _entries[i] = entry;
            bool done;
            try
            {
                done = entry.Tween.Update(deltaTime);
            }
            catch (Exception e) when (Host.CatchExceptions)
            {
                // A faulty callback costs its own tween only; the others go on this frame and every frame.
                Host.Services.Log.Error($"tweens: a callback failed and its tween was dropped: {e}");
                entry.Tween.Stop(TweenStopBehavior.DoNotModify);
                done = true;
            }
            if (done && i < _entries.Count && ReferenceEquals(_entries[i].Tween, entry.Tween))
                _entries.RemoveAt(i);
        }
    }

    /// <summary>
    /// A screen load empties the registry without stopping anything. Tweens the new screen started while it
    /// was being switched in (in Awake or OnEnable) belong to it and stay.
    /// </summary>
    public void DropForScreen(Element? newScreen)
    {
        int write = 0;
        for (int read = 0; read < _entries.Count; read++)
        {
            var entry = _entries[read];
            if (newScreen is not null && entry.Screen == newScreen)
                _entries[write++] = entry;
        }
        _entries.RemoveRange(write, _entries.Count - write);
    }
}
