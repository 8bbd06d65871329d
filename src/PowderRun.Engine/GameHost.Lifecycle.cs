/*
 * Takes components from registration to removal. Register routes a new component to the staged
 * screen's queue, to the build queue or straight to Awaken, which runs Awake and hands over to
 * RefreshLive. RefreshLive compares ShouldBeLive with the stored _live and calls OnEnable or
 * OnDisable only on a change. Removals wait in lists until Tick reaches ApplyRemovals; DestroyNow
 * then marks components destroyed, and compaction drops them from the frame lists.
 */
namespace PowderRun.Engine;

// Component registration, liveness and removal: the bookkeeping behind the lifecycle on Component.
public sealed partial class GameHost
{
    internal void Register(Component c)
    {
        if (Screens.IsStaged(c.Element))
            Screens.QueueAwake(c);
        else if (_buildDepth > 0)
            _buildQueue.Add(c);
        else
            Awaken(c);
    }

    // Awake, then OnEnable when live; the component joins the frame lists in this order.
    internal void Awaken(Component c)
    {
        if (c._awoken || c.IsDestroyed)
            return;
        // Set before Awake runs, so a nested call cannot awaken the component twice, and a logged
        // failure in Awake still lets it go live below.
        c._awoken = true;
        _all.Add(c);
        if (c._hasUpdate)
            _updatables.Add(c);
        try
        {
            c.CallAwake();
        }
        catch (Exception e)
        {
            ReportError(e, c, "Awake");
        }
        RefreshLive(c);
    }

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0)
            return;
        // Zero before the loop, so components added by an Awake are awakened at once. If an Awake
        // runs a build of its own, that inner EndBuild drains the whole queue; the _awoken check
        // skips repeats and this loop then finds the queue empty.
        _buildDepth = 0;
        for (int i = 0; i < _buildQueue.Count; i++)
            Awaken(_buildQueue[i]);
        _buildQueue.Clear();
    }

    internal void RefreshLive(Component c)
    {
        bool live = c.ShouldBeLive;
        if (live == c._live)
            return;
        // Stored before the callbacks, so a nested call that finds the same state returns early.
        c._live = live;
        if (live)
        {
            // Start runs once, OnEnable on every return to life; _startQueued prevents a second
            // entry while the first still waits.
            if (!c._started && !c._startQueued)
            {
                c._startQueued = true;
                _startQueue.Add(c);
            }
            try
            {
                c.CallOnEnable();
            }
            catch (Exception e)
            {
                ReportError(e, c, "OnEnable");
            }
        }
        else
        {
            // A deactivated or removed element ends its routines; a merely disabled component keeps them.
            if (!c.Element.ActiveInHierarchy || c.IsDestroyed)
                c.StopAllRoutines();
            try
            {
                c.CallOnDisable();
            }
            catch (Exception e)
            {
                ReportError(e, c, "OnDisable");
            }
        }
    }

    internal void QueueRemoval(Element e) => _removals.Add(e);

    /// <summary>
    /// Due by the game clock, whose steps are capped: 2 seconds asked at game time 10 falls due in
    /// the first frame at 12 or later.
    /// </summary>
    internal void QueueTimedRemoval(Element e, float afterSeconds) => _timedRemovals.Add((e, GameTimeExact + afterSeconds));

    private void ApplyRemovals()
    {
        if (_timedRemovals.Count > 0)
        {
            for (int i = 0; i < _timedRemovals.Count; i++)
            {
                var (element, at) = _timedRemovals[i];
                if (element.IsRemoved)
                {
                    // Stepping back makes the loop visit the entry that slid into this slot.
                    _timedRemovals.RemoveAt(i--);
                }
                else if (GameTimeExact >= at)
                {
                    _timedRemovals.RemoveAt(i--);
                    element.Remove();
                }
            }
        }
        // OnDisable and OnDestroy may remove more; those are taken in the same pass.
        for (int i = 0; i < _removals.Count; i++)
            DestroyNow(_removals[i]);
        _removals.Clear();
        CompactIfNeeded();
    }

    // Detaches the element and ends every component below it: OnDisable (if live), routines, OnDestroy.
    internal void DestroyNow(Element e)
    {
        var parent = e.Parent;
        e.DetachForRemoval();
        // _roots holds a copy of _kept, so it must be rebuilt or Draw would still walk this
        // element.
        if (_kept.Remove(e))
            SetCurrentRoot(Screens.CurrentRoot);
        var components = RentComponentList();
        try
        {
            e.CollectSubtreeComponents(components);
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed)
                    continue;
                c.IsDestroyed = true;
                _destroyedSinceCompact = true;
                // Without an Awake there is no OnDisable or OnDestroy; the mark also makes a later
                // Awaken skip it.
                if (!c._awoken)
                    continue;
                RefreshLive(c);
                // Needed for a component that was already disabled: RefreshLive sees no change
                // there and leaves its routines running.
                c.StopAllRoutines();
                try
                {
                    c.CallOnDestroy();
                }
                catch (Exception ex)
                {
                    ReportError(ex, c, "OnDestroy");
                }
            }
        }
        finally
        {
            ReturnComponentList(components);
        }
        _ = parent;
    }

    private void CompactIfNeeded()
    {
        if (!_destroyedSinceCompact)
            return;
        _destroyedSinceCompact = false;
        Compact(_all);
        Compact(_updatables);
        Compact(_startQueue);
    }

    /// <summary>
    /// Keeps the order, which is the update order: with B destroyed, A B C becomes A C, and one
    /// slot is cut from the end.
    /// </summary>
    private static void Compact(List<Component> list)
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (!c.IsDestroyed)
                list[write++] = c;
        }
        list.RemoveRange(write, list.Count - write);
    }

    internal void Keep(Element e)
    {
        if (e.IsRemoved)
            return;
        if (_kept.Contains(e))
            return;
        var parent = e.Parent;
        if (parent is not null && !(parent.IsRoot && parent == Screens.CurrentRoot) && !Screens.IsStagedRoot(parent))
        {
            Services.Log.Warning($"KeepAcrossScreens: '{e}' is not a top-level element and stays with its screen.");
            return;
        }
        e.DetachAsRoot(markRoot: false);
        _kept.Add(e);
        SetCurrentRoot(Screens.CurrentRoot);
    }

    internal bool IsKept(Element e) => _kept.Contains(e);

    /// <summary>
    /// Neither reattaches nor destroys the element; it only stops being a root.
    /// </summary>
    internal void Unkeep(Element e)
    {
        if (_kept.Remove(e))
            SetCurrentRoot(Screens.CurrentRoot);
    }
}
