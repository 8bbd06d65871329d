/*
 * Wraps a headless host for tests: the constructor registers both screens, picks A and steps once
 * with zero time, so Screen can be read straight away.
 */
using PowderRun.Engine;
using PowderRun.Engine.Hosting;

namespace PowderRun.Tests.Toolkit;

/// <summary>A headless host showing an empty screen "A" (a second, "B", to switch to), stepped with fixed deltas.</summary>
internal sealed class ToolkitHost
{
    public ToolkitHost(Action<Element>? buildB = null)
    {
        Headless = new HeadlessHost();
        Host.Screens.Register("A", root => Empty(root, null));
        Host.Screens.Register("B", root => Empty(root, buildB));
        Host.Screens.SetFirst("A");
        Headless.Step(0f);
    }

    public HeadlessHost Headless { get; }

    public GameHost Host => Headless.Host;

    public Element Screen => Host.Screens.CurrentRoot!;

    public void Step(float dt, int frames = 1) => Headless.Step(dt, frames);

    public void Load(string name)
    {
        Host.Screens.Load(name);
        // Runs one frame after the request without moving game time on.
        Headless.Step(0f);
    }

    private static IEnumerable<float> Empty(Element root, Action<Element>? build)
    {
        // An iterator body runs only when enumerated, so the builder waits until then.
        build?.Invoke(root);
        yield return 1f;
    }
}
