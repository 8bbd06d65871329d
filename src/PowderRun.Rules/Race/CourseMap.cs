
namespace PowderRun.Race;

/// <summary>A slope's whole generated course, as plain data.</summary>
public sealed class CourseMap
{
    private CourseMap(int slope, int gates, int shownRows, int stateAfter, CourseRow[] rows)
    {
        Slope = slope;
        Gates = gates;
        ShownRows = shownRows;
        StateAfter = stateAfter;
        Rows = rows;
    }

    public int Slope { get; }

    /// <summary>Gates of the slope; the last of them is the finish line.</summary>
    public int Gates { get; }

    /// <summary>Rows put on screen (the first ones of <see cref="Rows"/>).</summary>
    public int ShownRows { get; }

    /// <summary>Generator state after the rows were laid out; the tree pictures draw on from it.</summary>
    public int StateAfter { get; }

    /// <summary>Every generated row, shown or not.</summary>
    public IReadOnlyList<CourseRow> Rows { get; }

    // a slope's course never changes: each is built once, on first use (a server checks many runs of one slope)
    private static readonly CourseMap?[] s_slopes = new CourseMap?[SlopeRules.Levels + 1];

    /// <summary>The course of a slope exactly as a race builds it: gates by the slope, state = slope.</summary>
    public static CourseMap ForSlope(int slope)
    {
        if (slope < 1 || slope > SlopeRules.Levels)
            return Build(slope);
        return Volatile.Read(ref s_slopes[slope]) ?? (s_slopes[slope] = Build(slope));
    }

    private static CourseMap Build(int slope)
    {
        var generator = new CourseGenerator { CourseSeed = slope };
        int gates = SlopeRules.Gates(slope);
        generator.BuildSlalomMap(gates);
        return FromGenerator(slope, gates, generator);
    }

    /// <summary>Copies the rows of the generator's last build.</summary>
    public static CourseMap FromGenerator(int slope, int gates, CourseGenerator generator)
    {
        var rows = new CourseRow[generator.GeneratedRows];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = new CourseRow(i, generator.MapType[i], generator.MapX[i]);
        return new CourseMap(slope, gates, generator.MapLength, generator.CourseSeed, rows);
    }
}
