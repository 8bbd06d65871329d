/*
 * Turns each lifecycle callback into a line of text made of the label and the callback's name, and
 * lets a test run code of its own in the middle of an update.
 */
using PowderRun.Engine;

namespace PowderRun.Tests.Engine;

// A component that writes every lifecycle call it gets into a shared journal.
internal sealed class Probe : Component
{
    /// <summary>
    /// Starts as a list of the probe's own, so entries made before a test assigns a shared list do
    /// not show up there.
    /// </summary>
    public List<string> Journal { get; set; } = [];
    public string Label { get; set; } = "p";
    public Action<Probe>? OnUpdate { get; set; }
    public int Updates { get; private set; }

    protected override void Awake() => Journal.Add($"{Label}.Awake");
    protected override void OnEnable() => Journal.Add($"{Label}.OnEnable");
    protected override void OnDisable() => Journal.Add($"{Label}.OnDisable");
    protected override void Start() => Journal.Add($"{Label}.Start");
    protected override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
    protected override void OnApplicationPause(bool paused) => Journal.Add($"{Label}.Pause({paused})");

    protected override void Update(in FrameTime time)
    {
        Updates++;
        Journal.Add($"{Label}.Update");
        // Runs after the entry is written, so whatever the hook sets off is journaled behind this
        // update.
        OnUpdate?.Invoke(this);
    }
}
