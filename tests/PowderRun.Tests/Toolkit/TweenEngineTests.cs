/*
 * Checks the tween factory and its tweens through a headless host stepped by fixed deltas, so each
 * expected value can be worked out by hand. Callbacks write lines such as "a 0.5" and "a done" to
 * a journal, and Take returns the lines gathered since the last Take. Creating a tween reports its
 * first value inside the call, which is why many tests call Take once before they step. Deltas
 * such as 0.25 and 0.125 are exact in binary, so values are mostly compared without a tolerance.
 */
using System.Numerics;
using PowderRun.Engine;
using ZEMGS;

namespace PowderRun.Tests.Toolkit;

public class TweenEngineTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each starts with its own host and
    /// journal. The factory's state is static, yet needsInitialize is expected to be true again
    /// under a new host.
    /// </summary>
    private readonly ToolkitHost _h = new();
    private readonly Journal _j = new();

    [Fact]
    public void FloatTweenReportsEachFrameThenCompletesAndLeavesInTheSamePass()
    {
        var t = TweenFactory.Tween(null, 0f, 1f, 0.5f, TweenScaleFunctions.Linear, _j.Progress("a"), _j.Done("a"));
        Assert.Equal(["a 0"], _j.Take());
        Assert.Equal(TweenState.Running, t.State);

        // 0.25 of 0.5 seconds is progress 0.5. The second step lands exactly on the end, where the
        // end value must be reported before the completion.
        _h.Step(0.25f);
        Assert.Equal(["a 0.5"], _j.Take());
        Assert.True(TweenFactory.Contains(t));

        _h.Step(0.25f);
        Assert.Equal(["a 1", "a done"], _j.Take());
        Assert.False(TweenFactory.Contains(t));
        Assert.Equal(TweenState.Stopped, t.State);

        _h.Step(0.25f);
        Assert.Empty(_j.Take());
    }

    [Fact]
    public void AKeyedTweenFreezesTheRunningOneWithoutItsCompletion()
    {
        // The null scale function gives a linear tween, so after 0.25 of 1 second the value
        // between 0 and 10 is 2.5.
        var old = TweenFactory.Tween("k", 0f, 10f, 1f, null, _j.Progress("old"), _j.Done("old"));
        _h.Step(0.25f);
        _j.Take();

        var fresh = TweenFactory.Tween("k", 100f, 200f, 1f, null, t =>
        {
            // The new tween's first value comes while the old one still runs.
            _j.Add($"new {t.CurrentValue} old {old.State}");
        }, _j.Done("new"));
        Assert.Equal(["new 100 old Running"], _j.Take());
        Assert.Equal(TweenState.Stopped, old.State);
        // The replaced tween keeps the value it had reached and does not jump to its end value of
        // 10.
        Assert.Equal(2.5f, old.CurrentValue);
        Assert.False(TweenFactory.Contains(old));
        Assert.True(TweenFactory.Contains(fresh));

        // Five steps make 1.25 seconds, past both durations, so the old tween would have completed
        // by now had it still been running.
        _h.Step(0.25f, 5);
        Assert.DoesNotContain("old done", _j.Lines);
        Assert.Contains("new done", _j.Lines);
        Assert.Equal(2.5f, old.CurrentValue);
    }

    [Fact]
    public void KeysCompareByValueAndEveryMatchGoes()
    {
        var a = TweenFactory.Tween(null, 0f, 1f, 1f, null, null);
        var b = TweenFactory.Tween(null, 0f, 1f, 1f, null, null);
        // The keys are set after creation because creating the second tween with the key "fade"
        // would have stopped the first. This way two running tweens share one key.
        a.Key = "fade";
        b.Key = "fade";
        var other = TweenFactory.Tween("other", 0f, 1f, 1f, null, null);

        // A string built at run time is a different object from the literal, so only a comparison
        // by value can match it.
        var key = new string(['f', 'a', 'd', 'e']);
        Assert.True(TweenFactory.RemoveTweenKey(key, TweenStopBehavior.DoNotModify));
        Assert.False(TweenFactory.Contains(a));
        Assert.False(TweenFactory.Contains(b));
        Assert.True(TweenFactory.Contains(other));
        // The result tells whether a tween was removed. Both "fade" tweens are gone, so the same
        // key now gives false, and a null key gives false without touching the keyed tween that is
        // left.
        Assert.False(TweenFactory.RemoveTweenKey("fade", TweenStopBehavior.DoNotModify));
        Assert.False(TweenFactory.RemoveTweenKey(null, TweenStopBehavior.Complete));
        Assert.True(TweenFactory.Contains(other));
    }

    [Fact]
    public void TweensWithoutAKeyRunSideBySide()
    {
        // Null is no key to match on: the second tween must not stop the first, as two tweens with
        // an equal key would.
        TweenFactory.Tween(null, 0f, 1f, 1f, null, _j.Progress("a"));
        TweenFactory.Tween(null, 10f, 20f, 1f, null, _j.Progress("b"));
        _j.Take();
        _h.Step(0.25f);
        // The pass walks from the last added to the first.
        Assert.Equal(["b 12.5", "a 0.25"], _j.Take());
    }

    [Fact]
    public void ADelayHoldsTheStartValueAndOnlyTheRestOfTheFrameCounts()
    {
        var t = TweenFactory.Tween(null, 0f, 1f, 1f, null, _j.Progress("a"));
        // The start value was already reported inside the creating call, so a delay set here holds
        // back only the later progress.
        t.Delay = 0.625f;
        Assert.Equal(["a 0"], _j.Take());

        // Two steps use up 0.5 of the 0.625 seconds and leave 0.125. While the delay is above
        // zero, time stays at 0 and no progress is reported.
        _h.Step(0.25f, 2);
        Assert.Equal(0.125f, t.Delay);
        Assert.Equal(0f, t.CurrentTime);
        Assert.Empty(_j.Take());

        // The step is 0.125 longer than the remaining delay. Delay goes to -0.125, and that
        // surplus becomes the first running time, so no part of the frame is lost.
        _h.Step(0.25f);
        Assert.Equal(-0.125f, t.Delay);
        Assert.Equal(0.125f, t.CurrentTime);
        Assert.Equal(["a 0.125"], _j.Take());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ANonPositiveDurationEndsInsideTheCall(float duration)
    {
        var running = TweenFactory.Tween("k", 0f, 1f, 1f, null, null, _j.Done("running"));
        var t = TweenFactory.Tween("k", 3f, 7f, duration, null, _j.Progress("zero"), tw =>
        {
            // The same-key tween is stopped only after this completion.
            _j.Add($"zero done, running {running.State}");
        });
        // Only the end value 7 is reported; the start value 3 is skipped. The running tween with
        // the same key is still Running inside the completion and Stopped once the call returns.
        Assert.Equal(["zero 7", "zero done, running Running"], _j.Take());
        Assert.Equal(7f, t.CurrentValue);
        Assert.Equal(TweenState.Stopped, t.State);
        Assert.Equal(TweenState.Stopped, running.State);
        // An ended tween can stay in the factory's list for a while. The next step takes it out
        // without calling its callbacks again.
        Assert.True(TweenFactory.Contains(t));

        _h.Step(0.1f);
        Assert.False(TweenFactory.Contains(t));
        Assert.Empty(_j.Take());
    }

    [Fact]
    public void APausedTweenWaitsAndResumesFromWhereItWas()
    {
        var t = TweenFactory.Tween(null, 0f, 1f, 1f, null, _j.Progress("a"), _j.Done("a"));
        _h.Step(0.25f);
        t.Pause();
        _j.Take();

        // Eight steps make 2 seconds, twice the duration, so a pause that still counted time would
        // have ended the tween.
        _h.Step(0.25f, 8);
        Assert.Empty(_j.Take());
        Assert.True(TweenFactory.Contains(t));
        Assert.Equal(TweenState.Paused, t.State);
        Assert.Equal(0.25f, t.CurrentTime);

        t.Resume();
        // The time goes from 0.25 to 0.5; the 2 seconds spent paused are not caught up.
        _h.Step(0.25f);
        Assert.Equal(["a 0.5"], _j.Take());
    }

    [Fact]
    public void StopCompleteOnAPausedTweenCompletesOnce()
    {
        var t = TweenFactory.Tween(null, 0f, 4f, 1f, null, _j.Progress("a"), _j.Done("a"));
        t.Pause();
        _j.Take();

        // A paused tween can still be completed: it jumps to 4 and calls its completion. The
        // second Stop finds it already stopped and must not call back again.
        t.Stop(TweenStopBehavior.Complete);
        t.Stop(TweenStopBehavior.Complete);
        Assert.Equal(["a 4", "a done"], _j.Take());
        // Stop does not take the tween off the list, so the first removal returns true. It asks
        // for completion too, but a stopped tween is not completed twice.
        Assert.True(TweenFactory.RemoveTween(t, TweenStopBehavior.Complete));
        Assert.False(TweenFactory.RemoveTween(t, TweenStopBehavior.Complete));
        Assert.Empty(_j.Take());
    }

    [Fact]
    public void StopWithoutCompletingCallsNothing()
    {
        var t = TweenFactory.Tween(null, 0f, 4f, 1f, null, _j.Progress("a"), _j.Done("a"));
        _h.Step(0.25f, 2);
        _j.Take();
        t.Stop(TweenStopBehavior.DoNotModify);
        // Half of 4 is 2, reached after 0.5 seconds. These six steps would carry the tween well
        // past its end, so a value still at 2 shows that it no longer moves.
        _h.Step(0.25f, 6);
        Assert.Empty(_j.Take());
        Assert.Equal(2f, t.CurrentValue);
        Assert.False(TweenFactory.Contains(t));
    }

    [Fact]
    public void KillAllCompletesEveryTweenTheLatestFirst()
    {
        TweenFactory.Tween(null, 0f, 1f, 1f, null, null, _j.Done("first"));
        TweenFactory.Tween("k", 0f, 1f, 1f, null, null, _j.Done("second"));
        TweenFactory.Tween(null, 0f, 1f, 1f, null, null, _j.Done("third"));

        // Tweens with and without a key are completed alike, from the last added back to the
        // first.
        TweenFactory.KillAllTween(TweenStopBehavior.Complete);
        Assert.Equal(["third done", "second done", "first done"], _j.Take());
        Assert.Equal(0, TweenFactory.Count);
    }

    [Fact]
    public void KillAllEndsEvenWhenCompletionsStartNewTweens()
    {
        // Each completion starts another tween that has the same completion, so a kill that went
        // on completing whatever was added would never return.
        void Chain(ITween<float> _) => TweenFactory.Tween(null, 0f, 1f, 1f, null, null, Chain);
        TweenFactory.Tween(null, 0f, 1f, 1f, null, null, Chain);
        TweenFactory.KillAllTween(TweenStopBehavior.Complete);
        // Zero means that tweens started by the completions during the kill are gone as well.
        Assert.Equal(0, TweenFactory.Count);
    }

    [Fact]
    public void AScreenLoadDropsRunningTweensWithoutCallingThem()
    {
        var t = TweenFactory.Tween(null, 0f, 1f, 0.5f, null, _j.Progress("a"), _j.Done("a"));
        _h.Step(0.1f);
        _j.Take();

        _h.Load("B");
        Assert.Empty(_j.Take());
        _h.Step(0.25f, 4);
        Assert.Empty(_j.Take());
        Assert.False(TweenFactory.Contains(t));
        // A load drops the tween from the list without stopping it, so its State still reads
        // Running. Contains is what tells whether it will advance.
        Assert.Equal(TweenState.Running, t.State);
    }

    [Fact]
    public void TweensTheNewScreenStartsWhileItIsSwitchedInSurviveItsLoad()
    {
        var journal = new Journal();
        // A second host is needed because the shared one has no builder for screen B. The builder
        // runs as part of the load, which puts the tween's start inside the switch.
        var h = new ToolkitHost(root => root.AddChild("Starter").AddComponent<StartsTweenOnAwake>().Journal = journal);
        // The driver exists before the switch, as it does once any tween has run.
        TweenFactory.EnsureCreated();
        h.Load("B");
        // Only the first line is checked here, and Take clears any others before the next step.
        Assert.Equal("awake 0", journal.Take()[0]);
        h.Step(0.25f);
        Assert.Equal(["awake 0.25"], journal.Take());
    }

    [Fact]
    public void CallbacksMayAddAndRemoveTweensDuringThePass()
    {
        FloatTween? victim = null;
        var late = new List<FloatTween>();
        // The pass runs from the last added to the first, so the killer has its turn before the
        // victim and the first tween. Removing both there means that neither reports 0.25 in that
        // same frame.
        var first = TweenFactory.Tween(null, 0f, 1f, 1f, null, _j.Progress("first"));
        victim = TweenFactory.Tween(null, 0f, 1f, 1f, null, _j.Progress("victim"));
        TweenFactory.Tween(null, 0f, 1f, 1f, null, t =>
        {
            _j.Add("killer " + t.CurrentValue);
            // The value is 0 when the callback runs inside the creating call, so the removal waits
            // for a real pass. The empty list check makes it happen once.
            if (t.CurrentValue > 0f && late.Count == 0)
            {
                TweenFactory.RemoveTween(victim, TweenStopBehavior.DoNotModify);
                TweenFactory.RemoveTween(first, TweenStopBehavior.DoNotModify);
                late.Add(TweenFactory.Tween(null, 0f, 1f, 1f, null, _j.Progress("late")));
            }
        });
        _j.Take();

        _h.Step(0.25f);
        // The late tween reports its first value inside the call and advances only from the next frame.
        Assert.Equal(["killer 0.25", "late 0"], _j.Take());

        _h.Step(0.25f);
        // The late tween was added last, so it now runs before the killer.
        Assert.Equal(["late 0.25", "killer 0.5"], _j.Take());
    }

    [Fact]
    public void AFailingCallbackCostsOnlyItsOwnTween()
    {
        _h.Host.CatchExceptions = true;
        var healthy = TweenFactory.Tween(null, 0f, 1f, 1f, null, _j.Progress("healthy"));
        var faulty = TweenFactory.Tween(null, 0f, 1f, 1f, null, t =>
        {
            // Throwing only above 0 lets the creating call return normally and moves the failure
            // into a step.
            if (t.CurrentValue > 0f)
                throw new InvalidOperationException("broken callback");
        });
        _j.Take();

        _h.Step(0.25f, 2);
        // The faulty tween was added last and so runs first, yet the healthy one still gets its
        // value in that very frame.
        Assert.Equal(["healthy 0.25", "healthy 0.5"], _j.Take());
        Assert.False(TweenFactory.Contains(faulty));
        Assert.True(TweenFactory.Contains(healthy));
        var log = (PowderRun.Engine.Platform.MemoryLog)_h.Host.Services.Log;
        // Two steps leave a single error, since the faulty tween is removed after its first
        // failure.
        Assert.Single(log.Errors, m => m.Contains("broken callback"));
    }

    [Fact]
    public void TheDriverIsMadeOnceAndKeptAcrossScreens()
    {
        // This must be read before any tween is made, because the first Tween call creates the
        // driver.
        Assert.True(TweenFactory.needsInitialize);
        TweenFactory.Tween(null, 0f, 1f, 1f, null, null);
        Assert.False(TweenFactory.needsInitialize);
        var driver = TweenFactory.root;
        Assert.NotNull(driver);
        TweenFactory.Tween(null, 0f, 1f, 1f, null, null);
        Assert.Same(driver, TweenFactory.root);

        _h.Load("B");
        Assert.Same(driver, TweenFactory.root);
        Assert.False(driver!.IsRemoved);
        TweenFactory.Tween(null, 0f, 1f, 0.5f, null, _j.Progress("b"));
        _h.Step(0.25f);
        Assert.Equal(["b 0", "b 0.5"], _j.Take());
    }

    [Fact]
    public void TheDriverAdvancesByGameTimeNotRealTime()
    {
        // From 0 to 1 over 1 second, the value equals the game time passed, so the reported number
        // is the capped step itself.
        TweenFactory.Tween(null, 0f, 1f, 1f, null, _j.Progress("a"));
        _j.Take();
        // A long stall is capped at the game's longest step.
        _h.Step(2f);
        Assert.Equal(["a " + GameHost.MaxDelta.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)], _j.Take());
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 15f)]
    [InlineData(1.5f, 1f, 20f)]
    [InlineData(-0.5f, 0f, 10f)]
    public void VectorsClampTheProgressButFloatsDoNot(float eased, float clamped, float expectedVector)
    {
        // A curve that ignores its input gives the wanted progress already inside the creating
        // call, so no step is needed.
        Func<float, float> fixedCurve = _ => eased;
        var f = TweenFactory.Tween(null, 10f, 20f, 1f, fixedCurve, null);
        var v2 = TweenFactory.Tween(null, new Vector2(10), new Vector2(20), 1f, fixedCurve, null);
        var v3 = TweenFactory.Tween(null, new Vector3(10), new Vector3(20), 1f, fixedCurve, null);
        var v4 = TweenFactory.Tween(null, new Vector4(10), new Vector4(20), 1f, fixedCurve, null);
        var c = TweenFactory.Tween(null, new Rgba(0, 0, 0, 0), new Rgba(1, 1, 1, 1), 1f, fixedCurve, null);

        // With 1.5 the float overshoots to 25 while the vectors stop at 20; with -0.5 it falls to
        // 5 while they stay at 10. CurrentProgress keeps the unclamped number.
        Assert.Equal(10f + 10f * eased, f.CurrentValue, 4);
        Assert.Equal(new Vector2(expectedVector), v2.CurrentValue);
        Assert.Equal(new Vector3(expectedVector), v3.CurrentValue);
        Assert.Equal(new Vector4(expectedVector), v4.CurrentValue);
        Assert.Equal(new Rgba(clamped, clamped, clamped, clamped), c.CurrentValue);
        Assert.Equal(eased, f.CurrentProgress);
    }

    [Fact]
    public void QuaternionsInterpolateLinearlyAndStayUnitLength()
    {
        var from = Quaternion.Identity;
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var q = TweenFactory.Tween(null, from, to, 1f, null, null);
        _h.Step(0.25f, 2);
        // A plain average of these two quaternions would have length of about 0.924, so the result
        // has to be normalized.
        Assert.Equal(1f, q.CurrentValue.Length(), 5);
        // Halfway between identity and a quarter turn is an eighth turn.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        Assert.Equal(expected.Z, q.CurrentValue.Z, 4);
        Assert.Equal(expected.W, q.CurrentValue.W, 4);
        // The total is now 1.25 seconds, past the end, and the value must rest on the target.
        _h.Step(0.25f, 3);
        Assert.Equal(to.Z, q.CurrentValue.Z, 5);
        Assert.Equal(to.W, q.CurrentValue.W, 5);
    }

    [Fact]
    public void StartRestartsARunningTweenFromTimeZero()
    {
        var t = TweenFactory.Tween(null, 0f, 1f, 1f, null, _j.Progress("a"), _j.Done("a"));
        _h.Step(0.25f, 2);
        _j.Take();
        // Start reuses the same tween with a new range, duration and callbacks. The old completion
        // is never called, and 0.25 of 0.5 seconds gives 5.5.
        t.Start(5f, 6f, 0.5f, null, _j.Progress("b"), _j.Done("b"));
        Assert.Equal(["b 5"], _j.Take());
        _h.Step(0.25f, 2);
        Assert.Equal(["b 5.5", "b 6", "b done"], _j.Take());
    }
}

/// <summary>Starts a tween as soon as it is created, as the first screen of a game does.</summary>
public sealed class StartsTweenOnAwake : Component
{
    /// <summary>
    /// Set only after AddComponent has returned. The callback reads it on each call, so a value
    /// reported earlier is dropped and does not throw.
    /// </summary>
    internal Journal? Journal { get; set; }

    protected override void Awake() => TweenFactory.Tween(null, 0f, 1f, 1f, null, t => Journal?.Add("awake " + t.CurrentValue));
}
