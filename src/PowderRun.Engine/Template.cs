namespace PowderRun.Engine;

/// <summary>
/// A named factory for a piece of screen: <see cref="Create"/> builds a fresh element tree under a parent.
/// The components it adds are awoken together once the whole piece exists, so their fields are set first.
/// </summary>
public sealed class Template(string name, Func<Element, Element> create)
{
    private readonly Func<Element, Element> _create = create ?? throw new ArgumentNullException(nameof(create));

    public string Name { get; } = name;

    /// <summary>Builds a new copy under <paramref name="parent"/> and returns its top element.</summary>
    public Element Create(Element parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var host = parent.Host;
        host.BeginBuild();
        try
        {
            return _create(parent);
        }
        finally
        {
            host.EndBuild();
        }
    }
}
