namespace PowderRun.Social;

/// <summary>
/// A counted answer: the count the server announced (0 when it could not be read) and the records
/// that could be read, never more than the count.
/// </summary>
public sealed record CountedAnswer<T>(int Count, IReadOnlyList<T> Records)
{
    /// <summary>An answer that carries no records.</summary>
    public static CountedAnswer<T> Empty { get; } = new(0, []);
}
