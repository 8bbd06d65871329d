/*
 * Start runs a routine at once up to its first yield, and Step, given the frame number, later
 * resumes those whose wait is over. Advance moves a body on and records what it yielded; IsReady
 * tests that wait on later steps. Stopping a routine only clears its Body, so its list entry stays
 * until Compact removes it at the end of Step.
 */
namespace PowderRun.Engine;

// Runs every routine of the host once per frame, after the Updates.
internal sealed class RoutineScheduler(GameHost host)
{
    private readonly List<Routine> _routines = [];
    private int _frame = -1;

    /// <summary>
    /// Routines stopped since the last Compact are still counted.
    /// </summary>
    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator<Wait?> body)
    {
        var routine = new Routine(owner, body);
        // Like Update, a routine needs an element that is shown; a screen still being built is not shown yet.
        if (!owner.Element.ActiveInHierarchy || owner.IsDestroyed || host.Screens.IsStaged(owner.Element))
        {
            host.Services.Log.Warning($"A routine of {owner.GetType().Name} on '{owner.Element}' was not started: its element is inactive, removed or not shown yet.");
            // With no Body, IsRunning is false, so a routine that yields this one is not held up
            // for good.
            routine.Body = null;
            return routine;
        }
        // Counted before Advance, because a body that ends without yielding is stopped in there,
        // which lowers the count again.
        owner._runningRoutines++;
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        // Stop leaves the list's length alone, so this may run from inside a routine without
        // shifting the indexes Step is using.
        for (int i = 0; i < _routines.Count && owner._runningRoutines > 0; i++)
        {
            if (_routines[i].Owner == owner)
                _routines[i].Stop();
        }
    }

    public void Step(int frame)
    {
        _frame = frame;
        // Routines started during this step first run when started and are resumed from the next frame.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            // The YieldedFrame test keeps a routine started earlier in this frame from running
            // twice in it.
            if (r.Body is null || r.YieldedFrame == frame || r.Owner.Element.IsRemoved || !IsReady(r))
                continue;
            Advance(r);
        }
        Compact();
    }

    private bool IsReady(Routine r)
    {
        switch (r.Current)
        {
            case null:
            case NextFrameWait:
                return true;
            case SecondsWait s:
                return (s.RealTime ? host.RealTimeExact : host.GameTimeExact) >= r.ResumeAt;
            case UntilWait u:
                try
                {
                    return u.Condition();
                }
                catch (Exception e)
                {
                    host.ReportError(e, r.Owner, "a routine's wait condition");
                    r.Stop();
                    return false;
                }
            case Routine inner:
                // An inner routine later in the list that ends during this step is noticed only in
                // the next one.
                return !inner.IsRunning;
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        var body = r.Body!;
        bool more;
        try
        {
            more = body.MoveNext();
        }
        catch (Exception e)
        {
            host.ReportError(e, r.Owner, "a routine");
            more = false;
        }
        if (r.Body is null)
            return; // stopped from inside itself
        if (!more)
        {
            r.Stop();
            return;
        }
        r.Current = body.Current;
        // If Step last ran for frame 4 and the host is now at frame 5, this gives 5, so Step(5)
        // passes the routine over.
        r.YieldedFrame = _frame < 0 ? host.Time.FrameCount : Math.Max(_frame, host.Time.FrameCount);
        if (r.Current is SecondsWait s)
            r.ResumeAt = (s.RealTime ? host.RealTimeExact : host.GameTimeExact) + s.Duration;
    }

    private void Compact()
    {
        // Moves live routines forward in place, keeping their start order, which is also the order
        // they run in.
        int write = 0;
        for (int read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.Body is not null)
                _routines[write++] = r;
        }
        if (write < _routines.Count)
            _routines.RemoveRange(write, _routines.Count - write);
    }
}
