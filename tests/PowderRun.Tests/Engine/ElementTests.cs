/*
 * Checks the engine's element tree through a HeadlessHost: world positions, parenting, lookup by
 * path, tag and component, activity, removal, and the order in which components start and update.
 * xUnit makes a new instance of the class for each test case, so no tree or clock is shared
 * between them. Frames pass when a test calls Step. Probe components write their calls to a shared
 * journal list, which is how order is compared.
 */
using System.Numerics;
using PowderRun.Engine;
using PowderRun.Engine.Hosting;

namespace PowderRun.Tests.Engine;

public class ElementTests
{
    private readonly HeadlessHost _h = new();
    private readonly Element _root;

    public ElementTests() => _root = _h.Host.CreateRoot("top");

    /// <summary>
    /// Compares by distance, since rotation and scaling in floats seldom give exact numbers. It
    /// serves for scales as well as positions.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void WorldPositionComposesScaleRotationAndTranslationOfTheParents()
    {
        var parent = _root.AddChild("parent");
        parent.LocalPosition = new Vector3(100, 50, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = parent.AddChild("child");
        child.LocalPosition = new Vector3(10, 0, 0);
        // 10 along x, doubled, turned a quarter counter-clockwise → 20 up, then moved by the parent.
        Near(new Vector3(100, 70, 0), child.WorldPosition);
    }

    [Fact]
    public void MovingAParentMovesTheCachedWorldOfItsDescendants()
    {
        var a = _root.AddChild("a");
        var b = a.AddChild("b");
        var c = b.AddChild("c");
        c.LocalPosition = new Vector3(1, 1, 0);
        // This read matters: it lets the world position be cached, so the next one fails if moving
        // an ancestor leaves the old value in place.
        Near(new Vector3(1, 1, 0), c.WorldPosition);
        a.LocalPosition = new Vector3(10, 0, 0);
        Near(new Vector3(11, 1, 0), c.WorldPosition);
        b.LocalScale = new Vector3(3, 3, 1);
        // The local (1, 1) is tripled by b to (3, 3), then moved 10 along x by a.
        Near(new Vector3(13, 3, 0), c.WorldPosition);
    }

    [Fact]
    public void SettingWorldPositionPlacesTheElementThereUnderAnyParent()
    {
        var parent = _root.AddChild("parent");
        parent.LocalPosition = new Vector3(-50, 20, 0);
        parent.LocalScale = new Vector3(0.5f, 0.5f, 1);
        parent.LocalEulerAngles = new Vector3(0, 0, 30);
        var child = parent.AddChild("child");
        // The setter has to undo the parent's transform: the offset from the parent is (250,
        // -120), which must be turned back by 30 degrees and divided by 0.5 to become the local
        // position.
        child.WorldPosition = new Vector3(200, -100, 0);
        Near(new Vector3(200, -100, 0), child.WorldPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SetParentKeepsTheWorldPlaceOnlyWhenAsked(bool keepWorld)
    {
        var from = _root.AddChild("from");
        from.LocalPosition = new Vector3(100, 0, 0);
        var to = _root.AddChild("to");
        to.LocalPosition = new Vector3(0, 300, 0);
        to.LocalScale = new Vector3(2, 2, 1);
        var e = from.AddChild("e");
        e.LocalPosition = new Vector3(10, 10, 0);
        e.SetParent(to, keepWorld);
        Assert.Same(to, e.Parent);
        Assert.Equal(["from", "to"], _root.Children.Select(c => c.Name));
        if (keepWorld)
        {
            // Keeping the place at 100 + 10 along x under a parent scaled by 2 needs a local scale
            // of 0.5.
            Near(new Vector3(110, 10, 0), e.WorldPosition);
            Near(new Vector3(0.5f, 0.5f, 1), e.LocalScale);
        }
        else
        {
            // The local (10, 10) is kept instead, so the new parent doubles it and adds its 300
            // along y.
            Near(new Vector3(20, 320, 0), e.WorldPosition);
        }
    }

    [Fact]
    public void AnElementCannotBecomeItsOwnDescendant()
    {
        var a = _root.AddChild("a");
        var b = a.AddChild("b");
        // Such a move would close the tree into a loop cut off from the root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        var a = _root.AddChild("a");
        _root.AddChild("b");
        _root.AddChild("c");
        a.MoveToLast();
        Assert.Equal(["b", "c", "a"], _root.Children.Select(c => c.Name));
        // The index is the place in the final order: a leaves the end and lands between b and c.
        a.SetSiblingIndex(1);
        Assert.Equal(["b", "a", "c"], _root.Children.Select(c => c.Name));
        // A negative index is clamped to the front instead of throwing.
        a.SetSiblingIndex(-5);
        Assert.Equal(["a", "b", "c"], _root.Children.Select(c => c.Name));
    }

    /// <summary>
    /// A path is followed one child name at a time from the element itself. A bare "ok" finds
    /// nothing because it is a grandchild of the root; the deeper rows show that inactive elements
    /// are still found.
    /// </summary>
    [Theory]
    [InlineData("panel", "panel")]
    [InlineData("panel/ok", "ok")]
    [InlineData("panel/ok/label", "label")]
    [InlineData("panel/missing", null)]
    [InlineData("ok", null)]
    public void FindFollowsChildNames(string path, string? expected)
    {
        var panel = _root.AddChild("panel");
        var ok = panel.AddChild("ok");
        ok.AddChild("label");
        ok.SetActive(false);
        Assert.Equal(expected, _root.Find(path)?.Name);
    }

    [Fact]
    public void FindWithTagSeesOnlyActiveElements()
    {
        var a = _root.AddChild("a");
        a.Tag = "Player";
        var hidden = _root.AddChild("hiddenParent");
        // This element's own active flag stays on; it is left out because its parent is hidden.
        hidden.AddChild("b").Tag = "Player";
        hidden.SetActive(false);
        var c = _root.AddChild("c");
        c.Tag = "Player";
        Assert.Same(a, _h.Host.FindWithTag("Player"));
        Assert.Equal(["a", "c"], _h.Host.FindAllWithTag("Player").Select(e => e.Name));
        a.SetActive(false);
        Assert.Same(c, _h.Host.FindWithTag("Player"));
        Assert.Null(_h.Host.FindWithTag("Enemy"));
    }

    [Fact]
    public void ActiveInHierarchyFollowsEveryAncestor()
    {
        var a = _root.AddChild("a");
        var b = a.AddChild("b");
        b.SetActive(false);
        a.SetActive(false);
        // Switching b on under a hidden parent changes its own flag at once, but it shows up in
        // the hierarchy when the parent comes back.
        b.SetActive(true);
        Assert.False(b.ActiveInHierarchy);
        Assert.True(b.ActiveSelf);
        a.SetActive(true);
        Assert.True(b.ActiveInHierarchy);
    }

    [Fact]
    public void RemoveAfterWaitsForGameSeconds()
    {
        var e = _root.AddChild("e");
        e.Remove(0.5f);
        // Four steps reach 0.4 s, short of the 0.5 s delay. Two more reach 0.6 s, past it by
        // enough that float rounding cannot matter.
        _h.Step(0.1f, 4);
        Assert.False(e.IsRemoved);
        _h.Step(0.1f, 2);
        Assert.True(e.IsRemoved);
        Assert.Empty(_root.Children);
    }

    [Fact]
    public void RemovalTakesTheWholeSubtree()
    {
        var a = _root.AddChild("a");
        var b = a.AddChild("b");
        var probe = b.AddComponent<Probe>();
        a.Remove();
        // The whole subtree counts as removed at once, before a frame runs; the component's
        // destruction is checked after the next step.
        Assert.True(b.IsRemoved);
        _h.Step();
        Assert.True(probe.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => b.AddComponent<Probe>());
    }

    [Fact]
    public void GetComponentsLookDownTheTree()
    {
        var a = _root.AddChild("a");
        var pa = a.AddComponent<Probe>();
        var b = a.AddChild("b");
        var pb = b.AddComponent<Probe>();
        var c = a.AddChild("c");
        var pc = c.AddComponent<Probe>();
        c.SetActive(false);
        Assert.Same(pa, a.GetComponent<Probe>());
        Assert.Same(pb, b.GetComponentInChildren<Probe>());
        // The search starts with the element's own components and goes on to its children, parent
        // first.
        Assert.Equal([pa, pb], a.GetComponentsInChildren<Probe>());
        Assert.Equal([pa, pb, pc], a.GetComponentsInChildren<Probe>(includeInactive: true));
        // An inactive element hides even its own component unless inactive ones are asked for.
        Assert.Null(c.GetComponentInChildren<Probe>());
        Assert.Same(pc, c.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void PauseReachesEveryComponentIncludingHiddenOnes()
    {
        var journal = new List<string>();
        var a = _root.AddChild("a").AddComponent<Probe>();
        a.Journal = journal;
        a.Label = "a";
        var hidden = _root.AddChild("b");
        var b = hidden.AddComponent<Probe>();
        b.Journal = journal;
        b.Label = "b";
        hidden.SetActive(false);
        // Drops whatever was recorded during setup and hiding, so the list holds the pause calls
        // alone.
        journal.Clear();
        _h.Host.SetApplicationPaused(true);
        _h.Host.SetApplicationPaused(false);
        Assert.Equal(["a.Pause(True)", "b.Pause(True)", "a.Pause(False)", "b.Pause(False)"], journal);
    }

    [Fact]
    public void UpdatesRunInCreationOrderWhateverTheTreeOrder()
    {
        var journal = new List<string>();
        var first = _root.AddChild("first");
        var second = _root.AddChild("second");
        // The component on the second element is made first, so creation order and tree order
        // disagree and the journal can tell them apart.
        var p2 = second.AddComponent<Probe>();
        p2.Journal = journal;
        p2.Label = "made-first";
        var p1 = first.AddComponent<Probe>();
        p1.Journal = journal;
        p1.Label = "made-second";
        _h.Step();
        // Both components start before either one updates.
        Assert.Equal(["made-first.Start", "made-second.Start", "made-first.Update", "made-second.Update"], journal);
    }

    [Fact]
    public void AComponentAddedDuringUpdateStartsAndUpdatesFromTheNextFrame()
    {
        var journal = new List<string>();
        var spawner = _root.AddChild("spawner").AddComponent<Probe>();
        spawner.Journal = journal;
        spawner.Label = "spawner";
        // Gets the spawner's own Start out of the way before the journal is cleared.
        _h.Step();
        journal.Clear();
        spawner.OnUpdate = s =>
        {
            // Clears itself first, so the second frame does not add another child.
            s.OnUpdate = null;
            var child = _root.AddChild("child").AddComponent<Probe>();
            child.Journal = journal;
            child.Label = "child";
            journal.Add("child added");
        };
        _h.Step();
        _h.Step();
        // The first two entries are from the frame that adds the child. The other three are from
        // the next frame, where the child starts before any update and then updates after the
        // older spawner.
        Assert.Equal(["spawner.Update", "child added", "child.Start", "spawner.Update", "child.Update"], journal.Where(j => j != "spawner.Start"));
    }

    [Fact]
    public void TheGameDeltaIsCappedButRealTimeIsNot()
    {
        _h.Step(2f);
        // A long frame moves game time by MaxDelta at most, while real time takes the full 2 s.
        Assert.Equal(GameHost.MaxDelta, _h.Host.Time.Delta);
        Assert.Equal(2f, _h.Host.Time.RealDelta);
        Assert.Equal(GameHost.MaxDelta, _h.Host.Time.Time, 5);
        Assert.Equal(2f, _h.Host.Time.RealTime, 5);
        // A NaN step counts as a frame but adds no game time; let through, it would turn the
        // running total into NaN for good.
        _h.Step(float.NaN);
        Assert.Equal(0f, _h.Host.Time.Delta);
        Assert.Equal(2, _h.Host.Time.FrameCount);
    }
}
