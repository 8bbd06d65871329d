namespace PowderRun.Engine;

/// <summary>
/// A running routine of a component. It is itself a <see cref="Wait"/>: yielding it from another routine
/// waits until it has finished.
/// </summary>
public sealed class Routine : Wait
{
    internal IEnumerator<Wait?>? Body;
    internal Wait? Current;
    internal double ResumeAt;
    internal int YieldedFrame;

    internal Routine(Component owner, IEnumerator<Wait?> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    /// <summary>True until the routine returns or is stopped.</summary>
    public bool IsRunning => Body is not null;

    internal void Stop()
    {
        if (Body is null)
            return;
        var body = Body;
        Body = null;
        Current = null;
        Owner._runningRoutines--;
        try
        {
            body.Dispose();
        }
        catch (Exception e)
        {
            Owner.Element.Host.ReportError(e, Owner, "stopping a routine");
        }
    }
}
