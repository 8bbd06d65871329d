/*
 * Collects tween callbacks as text lines, so a test can compare their order and values in one
 * list, and Take hands over what has gathered and starts afresh.
 */
using System.Globalization;
using ZEMGS;

namespace PowderRun.Tests.Toolkit;

/// <summary>Records callbacks in order as short texts ("a 0.5", "a done").</summary>
internal sealed class Journal
{
    public List<string> Lines { get; } = [];

    public Action<ITween<float>> Progress(string name) =>
        t => Lines.Add(name + " " + t.CurrentValue.ToString("0.###", CultureInfo.InvariantCulture));

    public Action<ITween<float>> Done(string name) => _ => Lines.Add(name + " done");

    public void Add(string line) => Lines.Add(line);

    public List<string> Take()
    {
        // Copied before the clear, which would otherwise empty the returned list too.
        var copy = new List<string>(Lines);
        Lines.Clear();
        return copy;
    }
}
