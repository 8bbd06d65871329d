using BenchmarkDotNet.Attributes;
using PowderRun.Race;

namespace PowderRun.Bench;

/// <summary>Laying out a 35-gate course: in the race's reused arrays, and as a fresh map of rows.</summary>
[MemoryDiagnoser]
public class CourseBench
{
    private readonly CourseGenerator _generator = new();

    [Benchmark(Baseline = true)]
    public int BuildSlalomMap35Gates()
    {
        _generator.CourseSeed = 250;
        return _generator.BuildSlalomMap(35);
    }

    [Benchmark]
    public int CourseMapForSlope250() => CourseMap.ForSlope(250).Rows.Count;
}
