namespace PowderRun.Engine;

/// <summary>The general random integer source of the game.</summary>
public interface IRandom
{
    /// <summary>A number from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>
    /// (returns <paramref name="minInclusive"/> when the range is empty).</summary>
    int Range(int minInclusive, int maxExclusive);
}
