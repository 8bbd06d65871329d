/*
 * Checks when routines start, resume and end, mostly by recording the frame number at each resume
 * and comparing the list. NewRunner supplies a host and a component to start routines on, and Mark
 * is the routine body that does the recording. Routines are started between frames, within a
 * template build or by other routines, and Step then runs the frames that resume them. The first
 * frame a new host runs has number 1, which the expected lists rely on.
 */
using PowderRun.Engine;
using PowderRun.Engine.Hosting;
using PowderRun.Engine.Platform;

namespace PowderRun.Tests.Engine;

public class RoutineTests
{
    /// <summary>
    /// Component supplies all the routine methods, so an empty subclass is enough to start them.
    /// </summary>
    private sealed class Runner : Component
    {
    }

    private static (HeadlessHost Headless, Runner Runner) NewRunner()
    {
        var h = new HeadlessHost();
        var runner = h.Host.CreateRoot("r").AddComponent<Runner>();
        return (h, runner);
    }

    /// <summary>
    /// Yields the same wait the given number of times and notes the frame in which each one ended.
    /// The code before the first yield records nothing, so an empty list means that the routine has
    /// not resumed yet.
    /// </summary>
    private static IEnumerator<Wait?> Mark(List<int> frames, GameHost host, Wait? wait, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            frames.Add(host.Time.FrameCount);
        }
    }

    /// <summary>
    /// In game time 0.5 s is passed in frame 2, at 2/3 s, and 1 s is reached in frame 3. In real
    /// time the first frame already covers both.
    /// </summary>
    [Theory]
    // Frames of 1 s real time are capped to 1/3 s of game time.
    [InlineData(false, 1.0f, 3)]
    [InlineData(true, 1.0f, 1)]
    [InlineData(false, 0.5f, 2)]
    [InlineData(true, 0.5f, 1)]
    public void SecondsCountGameTimeAndRealSecondsCountWallTime(bool real, float seconds, int expectedFrame)
    {
        var (h, runner) = NewRunner();
        var frames = new List<int>();
        runner.StartRoutine(Mark(frames, h.Host, real ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds)));
        h.Step(1.0f, 5);
        Assert.Equal([expectedFrame], frames);
    }

    [Fact]
    public void NullAndNextFrameResumeOnEachFollowingFrame()
    {
        var (h, runner) = NewRunner();
        var a = new List<int>();
        var b = new List<int>();
        runner.StartRoutine(Mark(a, h.Host, null, 3));
        runner.StartRoutine(Mark(b, h.Host, Wait.NextFrame, 3));
        // The fourth frame is one more than the routines need and shows that a finished routine
        // records nothing further.
        h.Step(frames: 4);
        Assert.Equal([1, 2, 3], a);
        Assert.Equal([1, 2, 3], b);
    }

    [Fact]
    public void ARoutineRunsAtOnceUpToItsFirstYield()
    {
        var (_, runner) = NewRunner();
        bool ran = false;
        IEnumerator<Wait?> Body()
        {
            ran = true;
            yield return null;
        }
        var routine = runner.StartRoutine(Body());
        Assert.True(ran);
        Assert.True(routine.IsRunning);
    }

    /// <summary>
    /// The routine starts after frame 1, so a wait of zero that ended at once would record 1. The
    /// expected 2 shows that even this wait gives up the rest of the frame.
    /// </summary>
    [Fact]
    public void SecondsOfZeroStillWaitForTheNextFrame()
    {
        var (h, runner) = NewRunner();
        var frames = new List<int>();
        h.Step();
        runner.StartRoutine(Mark(frames, h.Host, Wait.Seconds(0)));
        h.Step(frames: 2);
        Assert.Equal([2], frames);
    }

    [Fact]
    public void UntilResumesOnTheFirstFrameTheConditionHolds()
    {
        var (h, runner) = NewRunner();
        var frames = new List<int>();
        bool open = false;
        runner.StartRoutine(Mark(frames, h.Host, Wait.Until(() => open)));
        h.Step(frames: 3);
        Assert.Empty(frames);
        // The condition was false in frames 1 to 3, so the first frame that can see the change is
        // frame 4.
        open = true;
        h.Step(frames: 2);
        Assert.Equal([4], frames);
    }

    /// <summary>
    /// Two frames of 0.25 s fill the wait of 0.5 s, so it ends in frames 2, 4 and 6. Each yield has
    /// to count from zero again; time left over in the shared object would make the later waits too
    /// short.
    /// </summary>
    [Fact]
    public void AWaitKeptInAFieldCanBeYieldedAgain()
    {
        var (h, runner) = NewRunner();
        var tick = Wait.Seconds(0.5f);
        var frames = new List<int>();
        runner.StartRoutine(Mark(frames, h.Host, tick, 3));
        h.Step(0.25f, 7);
        Assert.Equal([2, 4, 6], frames);
    }

    /// <summary>
    /// Inner starts within Outer's first run, before frame 1, and its two yields use up frames 1
    /// and 2. Outer notices the end one frame later, in frame 3.
    /// </summary>
    [Fact]
    public void YieldingARoutineWaitsForItToFinish()
    {
        var (h, runner) = NewRunner();
        var log = new List<string>();
        IEnumerator<Wait?> Inner()
        {
            yield return null;
            yield return null;
            log.Add($"inner done {h.Host.Time.FrameCount}");
        }
        IEnumerator<Wait?> Outer()
        {
            yield return runner.StartRoutine(Inner());
            log.Add($"outer resumed {h.Host.Time.FrameCount}");
        }
        runner.StartRoutine(Outer());
        h.Step(frames: 5);
        Assert.Equal(["inner done 2", "outer resumed 3"], log);
    }

    public enum Ending { Deactivate, Remove, Stop, StopAll }

    [Theory]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.Remove)]
    [InlineData(Ending.Stop)]
    [InlineData(Ending.StopAll)]
    public void ARoutineEndsWhenItsElementGoesOrItIsStopped(Ending ending)
    {
        var (h, runner) = NewRunner();
        var frames = new List<int>();
        // A hundred rounds are far more than the frames run here, so the routine cannot end by
        // itself and only the chosen ending can stop it.
        var routine = runner.StartRoutine(Mark(frames, h.Host, null, 100));
        h.Step(frames: 2);
        switch (ending)
        {
            case Ending.Deactivate: runner.Element.SetActive(false); break;
            case Ending.Remove: runner.Element.Remove(); break;
            case Ending.Stop: runner.StopRoutine(routine); break;
            case Ending.StopAll: runner.StopAllRoutines(); break;
        }
        h.Step(frames: 3);
        Assert.Equal([1, 2], frames);
        Assert.False(routine.IsRunning);
        if (ending == Ending.Deactivate)
        {
            // Showing the element again does not bring the routine back.
            runner.Element.SetActive(true);
            h.Step(frames: 2);
            Assert.Equal([1, 2], frames);
        }
    }

    /// <summary>
    /// Only deactivating the element ends its routines. Turning off the component leaves them
    /// running, so code that disables a component must stop them itself if they should end.
    /// </summary>
    [Fact]
    public void DisablingTheComponentAloneKeepsItsRoutines()
    {
        var (h, runner) = NewRunner();
        var frames = new List<int>();
        runner.StartRoutine(Mark(frames, h.Host, null, 3));
        runner.Enabled = false;
        h.Step(frames: 3);
        Assert.Equal([1, 2, 3], frames);
    }

    /// <summary>
    /// The refused start still returns a routine object, one that is not running, so callers need
    /// no null check. The body is not entered at all, not even up to its first yield.
    /// </summary>
    [Fact]
    public void AStartOnAnInactiveElementIsRefusedWithAWarning()
    {
        var (h, runner) = NewRunner();
        runner.Element.SetActive(false);
        bool ran = false;
        IEnumerator<Wait?> Body()
        {
            ran = true;
            yield break;
        }
        var routine = runner.StartRoutine(Body());
        Assert.False(ran);
        Assert.False(routine.IsRunning);
        Assert.Contains(h.Log!.Warnings, w => w.Contains("not started"));
    }

    /// <summary>
    /// The element is still being built when the routine starts, yet it must be accepted and resume
    /// from the first frame on like any other.
    /// </summary>
    [Fact]
    public void ARoutineCanBeStartedWhileATemplateIsBuilt()
    {
        var (h, runner) = NewRunner();
        var frames = new List<int>();
        new Template("t", parent =>
        {
            var e = parent.AddChild("blinker");
            e.AddComponent<Runner>().StartRoutine(Mark(frames, h.Host, null, 2));
            return e;
        }).Create(runner.Element);
        h.Step(frames: 3);
        Assert.Equal([1, 2], frames);
    }

    /// <summary>
    /// The failing routine is started first and throws in frame 1. If its exception broke off the
    /// pass over the routines, the second one would miss that frame and its list would not start
    /// with 1.
    /// </summary>
    [Fact]
    public void AFailingRoutineIsLoggedAndTheOthersGoOn()
    {
        var services = new GameServices { Log = new MemoryLog() };
        var host = new GameHost(services);
        var runner = host.CreateRoot("r").AddComponent<Runner>();
        var frames = new List<int>();
        IEnumerator<Wait?> Faulty()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
        var bad = runner.StartRoutine(Faulty());
        runner.StartRoutine(Mark(frames, host, null, 3));
        // The host is used without the headless wrapper here, so the test runs its frames through
        // Tick.
        for (int i = 0; i < 3; i++)
            host.Tick(1 / 60f);
        Assert.False(bad.IsRunning);
        Assert.Equal([1, 2, 3], frames);
        Assert.Contains(((PowderRun.Engine.Platform.MemoryLog)services.Log).Errors, e => e.Contains("boom"));
    }

    /// <summary>
    /// Spawner resumes in frame 1 and starts Mark, which runs up to its first yield within that
    /// frame. It must not be resumed again in the same pass, so its entries are 2 and 3 and not 1
    /// and 2.
    /// </summary>
    [Fact]
    public void RoutinesStartedByARoutineFirstResumeOnTheNextFrame()
    {
        var (h, runner) = NewRunner();
        var frames = new List<int>();
        IEnumerator<Wait?> Spawner()
        {
            yield return null;
            runner.StartRoutine(Mark(frames, h.Host, null, 2));
        }
        runner.StartRoutine(Spawner());
        h.Step(frames: 4);
        Assert.Equal([2, 3], frames);
    }
}
