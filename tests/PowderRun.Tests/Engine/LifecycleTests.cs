/*
 * Checks the order in which a component's lifecycle callbacks run, by letting Probe components
 * write into one shared list and comparing the whole list at the end. The tests build a headless
 * host, add probes either directly or through a Template, and move time on with Step. A probe must
 * be given the list before the callbacks a test wants to see, because until then it writes to a
 * list of its own. The last test uses two hosts to check which one GameHost.Current names.
 */
using PowderRun.Engine;
using PowderRun.Engine.Hosting;

namespace PowderRun.Tests.Engine;

public class LifecycleTests
{
    private static (HeadlessHost Headless, Element Root) NewHost()
    {
        var headless = new HeadlessHost();
        var root = headless.Host.CreateRoot("top");
        return (headless, root);
    }

    [Fact]
    public void RuntimeComponentGetsAwakeAndEnableAtOnceThenStartBeforeFirstUpdate()
    {
        var (h, root) = NewHost();
        var journal = new List<string>();
        var e = root.AddChild("a");
        var p = e.AddComponent<Probe>();
        journal.AddRange(["(added)"]);
        // Awake and OnEnable have already run inside AddComponent and went to the probe's default
        // list, so their absence from the expected entries shows that they were not delayed.
        p.Journal = journal;
        h.Step();
        h.Step();
        Assert.Equal(["(added)", "p.Start", "p.Update", "p.Update"], journal);
    }

    [Fact]
    public void TemplateComponentsAwakeAfterTheirFieldsAreSet()
    {
        var (h, root) = NewHost();
        var journal = new List<string>();
        var template = new Template("t", parent =>
        {
            var e = parent.AddChild("item");
            var p = e.AddComponent<Probe>();
            // While a template is being built the callbacks are held back until the build function
            // returns, so the journal and label set here are in place when Awake runs.
            p.Journal = journal;
            p.Label = "item";
            journal.Add("built");
            return e;
        });
        template.Create(root);
        h.Step();
        Assert.Equal(["built", "item.Awake", "item.OnEnable", "item.Start", "item.Update"], journal);
    }

    [Fact]
    public void DeactivatingAndRemovingRunTheCallbacksInOrder()
    {
        var (h, root) = NewHost();
        var journal = new List<string>();
        var e = new Template("t", parent =>
        {
            var x = parent.AddChild("x");
            x.AddComponent<Probe>().Journal = journal;
            return x;
        }).Create(root);
        h.Step();
        e.SetActive(false);
        h.Step();
        e.SetActive(true);
        h.Step();
        e.Remove();
        h.Step();
        // Start appears once although the element is enabled twice, the inactive frame adds no
        // update, and removal disables the component before destroying it.
        Assert.Equal(
            ["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.OnDisable", "p.OnEnable", "p.Update", "p.OnDisable", "p.OnDestroy"],
            journal);
        Assert.Empty(root.Children);
    }

    [Fact]
    public void RemovalDuringUpdateTakesEffectAtTheEndOfTheFrame()
    {
        var (h, root) = NewHost();
        var journal = new List<string>();
        Probe Add(string label)
        {
            var p = root.AddChild(label).AddComponent<Probe>();
            p.Journal = journal;
            p.Label = label;
            return p;
        }
        var a = Add("a");
        var b = Add("b");
        var c = Add("c");
        h.Step();
        journal.Clear();
        a.OnUpdate = _ => b.Element.Remove();
        h.Step();
        // b is skipped for the rest of the frame, c still runs, and b goes at the frame's end.
        Assert.Equal(["a.Update", "c.Update", "b.OnDisable", "b.OnDestroy"], journal);
        Assert.True(b.IsDestroyed);
        Assert.Equal(["a", "c"], root.Children.Select(x => x.Name));
    }

    [Fact]
    public async Task TheHostThatRunsAFrameIsTheCurrentOneForTheGamesStaticHelpers()
    {
        var first = new HeadlessHost();
        var second = new HeadlessHost();
        // Creating a host already makes it the current one, so the later of the two is current
        // before any frame has run.
        Assert.Same(second.Host, GameHost.Current);
        first.Step();
        Assert.Same(first.Host, GameHost.Current);
        // so a static helper called from a frame of one host never reaches another host's services
        var seen = await Task.Run(() =>
        {
            second.Step();
            return GameHost.Current;
        });
        Assert.Same(second.Host, seen);
    }
}
