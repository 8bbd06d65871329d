namespace PowderRun.Tests.State;

/// <summary>Tests that read or write the process-wide player state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlayerStateCollection
{
    public const string Name = "Player state";
}
