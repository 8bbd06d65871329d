namespace PowderRun.Desktop.Tests.Window;

/// <summary>Window tests share one display and run one at a time, so their frame timings stay fair.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>
{
    public const string Name = "window";
}
