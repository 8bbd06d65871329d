/*
 * Tests the ZEMGameSystem helpers (delayed calls, the click bounce, removal of children),
 * KillObject and the debug log. Waits and bounces run as tweens in TweenFactory, so nothing
 * happens until ToolkitHost steps frames, and a screen load drops the pending ones.
 * ToolkitHost.Step takes a frame length and an optional number of frames. ZEMGameSystem also keeps
 * a static Instance that outlives screens.
 */
using System.Numerics;
using PowderRun.Engine.Platform;
using ZEMGS;

namespace PowderRun.Tests.Toolkit;

public class GameSystemTests
{
    private readonly ToolkitHost _h = new();

    /// <summary>
    /// With no time to wait, the callback runs inside the call itself and no tween is registered.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void AWaitOfNoTimeCallsAtOnce(float wait)
    {
        int calls = 0, value = 0;
        ZEMGameSystem.WaitAndDo(wait, () => calls++, null);
        ZEMGameSystem.WaitAndDo(wait, v => value = v, 7, null);
        Assert.Equal(1, calls);
        Assert.Equal(7, value);
        Assert.Equal(0, TweenFactory.Count);
    }

    [Fact]
    public void AWaitCallsInTheFrameItRunsOutAndNeverAgain()
    {
        var frames = new List<int>();
        int frame = 0;
        // The lambda reads frame when it is called, so it records the frame in which the wait
        // ended: 4 steps of 0.25 s make 1 s. The other four frames would reveal a second call.
        ZEMGameSystem.WaitAndDo(1.0f, () => frames.Add(frame), null);
        for (frame = 1; frame <= 8; frame++)
            _h.Step(0.25f);
        Assert.Equal([4], frames);
    }

    [Fact]
    public void TheIntegerWaitHandsOverItsValue()
    {
        var got = new List<int>();
        ZEMGameSystem.WaitAndDo(0.5f, got.Add, 42, null);
        _h.Step(0.25f, 4);
        Assert.Equal([42], got);
    }

    [Fact]
    public void ANamedWaitIsReplacedByTheNextWithThatName()
    {
        var called = new List<string>();
        ZEMGameSystem.WaitAndDo(0.5f, () => called.Add("first"), "hint");
        ZEMGameSystem.WaitAndDo(0.5f, () => called.Add("second"), "hint");
        ZEMGameSystem.WaitAndDo(0.5f, () => called.Add("unnamed"), null);
        _h.Step(0.25f, 4);
        // Both remaining waits end in the same frame, and the one started last is called first.
        // The replaced wait is dropped without being called.
        Assert.Equal(["unnamed", "second"], called);
    }

    [Fact]
    public void AScreenLoadCancelsAPendingWait()
    {
        bool called = false;
        ZEMGameSystem.WaitAndDo(0.5f, () => called = true, null);
        _h.Step(0.1f);
        // The wait has run 0.1 s of its 0.5 s here; the steps after the load would be enough to
        // finish it.
        _h.Load("B");
        _h.Step(0.25f, 4);
        Assert.False(called);
    }

    /// <summary>
    /// The bounce takes 0.25 s down to 0.75 and 0.25 s back, so 0.125 s and 0.375 s both give
    /// 0.875. The cases use multiples of the 0.125 s frame, so the cast yields 1 to 4 steps.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.875f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(0.375f, 0.875f)]
    [InlineData(0.5f, 1f)]
    public void TheClickBounceShrinksToThreeQuartersAndBack(float after, float expected)
    {
        var e = _h.Screen.AddChild("Button");
        ZEMGameSystem.ClickObject(e);
        _h.Step(0.125f, (int)(after / 0.125f));
        Assert.Equal(new Vector3(expected), e.LocalScale);
    }

    [Fact]
    public void TheBounceEndsExactlyOnTheStartScaleWhateverTheFrames()
    {
        var e = _h.Screen.AddChild("Button");
        e.LocalScale = new Vector3(2f, 1.5f, 1f);
        ZEMGameSystem.ClickObject(e);
        // Frames of 0.07 s never land on 0.25 s or 0.5 s, so the overshoot must not leak into the
        // final scale.
        _h.Step(0.07f, 10);
        Assert.Equal(new Vector3(2f, 1.5f, 1f), e.LocalScale);
        Assert.Equal(0, TweenFactory.Count);
    }

    [Fact]
    public void ASecondBounceStartsFromTheCurrentScaleAndTheLastToEndWins()
    {
        var e = _h.Screen.AddChild("Button");
        ZEMGameSystem.ClickObject(e);
        _h.Step(0.125f);
        ZEMGameSystem.ClickObject(e);
        // The first bounce ends 0.375 s into this and sets scale 1; the second ends at 0.5 s and
        // overwrites it.
        _h.Step(0.125f, 8);
        // The second bounce began at 0.875 and ends last, so the element is left there.
        Assert.Equal(new Vector3(0.875f), e.LocalScale);
    }

    [Fact]
    public void RemovingChildrenKeepsTheParent()
    {
        var parent = _h.Screen.AddChild("List");
        for (int i = 0; i < 3; i++)
            parent.AddChild("Row" + i).AddChild("Cell");
        ZEMGameSystem.RemoveChildrenFromObject(parent);
        _h.Step(0.01f);
        Assert.Empty(parent.Children);
        Assert.False(parent.IsRemoved);
    }

    [Fact]
    public void KillObjectRemovesItsElementAfterItsTime()
    {
        var e = _h.Screen.AddChild("Spark");
        e.SetActive(false);
        e.AddComponent<KillObject>();
        // These 2 s hidden must not count towards the lifetime.
        _h.Step(0.25f, 8);
        Assert.False(e.IsRemoved);

        e.SetActive(true);
        // The lifetime is 4 s of active time: 15 steps reach 3.75 s, and the sixteenth removes the
        // element.
        _h.Step(0.25f, 15);
        Assert.False(e.IsRemoved);
        _h.Step(0.25f);
        Assert.True(e.IsRemoved);
    }

    [Fact]
    public void OnlyTheFirstGameSystemLivesAndItOutlivesScreens()
    {
        var first = _h.Screen.AddChild("System").AddComponent<ZEMGameSystem>();
        Assert.Same(first, ZEMGameSystem.Instance);
        // A later instance removes its own element as soon as it is added and leaves Instance
        // alone.
        var second = _h.Screen.AddChild("System2").AddComponent<ZEMGameSystem>();
        Assert.True(second.Element.IsRemoved);
        Assert.Same(first, ZEMGameSystem.Instance);

        _h.Load("B");
        Assert.False(first.Element.IsRemoved);
        Assert.Same(first, ZEMGameSystem.Instance);
    }

    [Fact]
    public void AGameSystemOfAnEndedGameDoesNotBlockANewOne()
    {
        _h.Screen.AddChild("System").AddComponent<ZEMGameSystem>();
        // Starting another host ends the first game, but the static Instance still refers to its
        // system. The new system must replace that one instead of removing itself as a duplicate.
        var next = new ToolkitHost();
        var fresh = next.Screen.AddChild("System").AddComponent<ZEMGameSystem>();
        Assert.Same(fresh, ZEMGameSystem.Instance);
        Assert.False(fresh.Element.IsRemoved);
    }

    [Fact]
    public void DebugMessagesGoToTheLog()
    {
        DLog.Log("hello");
        DLog.Log(-1234567);
        var log = (MemoryLog)_h.Host.Services.Log;
        Assert.Contains(new LogEntry(LogLevel.Info, "hello"), log.Entries);
        Assert.Contains(new LogEntry(LogLevel.Info, "-1234567"), log.Entries);
    }
}
