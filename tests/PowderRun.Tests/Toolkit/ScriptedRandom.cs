using PowderRun.Engine;

namespace PowderRun.Tests.Toolkit;

/// <summary>Hands out the given numbers in turn (then repeats the last), and remembers the ranges asked for.</summary>
internal sealed class ScriptedRandom(params int[] values) : IRandom
{
    private int _next;

    public List<(int Min, int Max)> Asked { get; } = [];

    public int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        return values[Math.Min(_next++, values.Length - 1)];
    }
}
