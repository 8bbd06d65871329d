namespace PowderRun.Race;

/// <summary>A slope's course as laid out for one run: the rows the skier is tested against and the slope's tick.</summary>
public sealed class RaceCourse
{
    public RaceCourse(int slope, IReadOnlyList<RaceRow> rows)
    {
        Slope = slope;
        Rows = rows;
        TickMicros = RaceSimulation.TickMicrosFor(slope);
    }

    public int Slope { get; }

    /// <summary>The rows put on screen, from row 0 (the start line).</summary>
    public IReadOnlyList<RaceRow> Rows { get; }

    /// <summary>Microseconds between two movement ticks on this slope.</summary>
    public int TickMicros { get; }

    /// <summary>The height of row <paramref name="row"/> as the layout counts it (0 past the last shown row).</summary>
    public int HeightOf(int row) => row >= 0 && row < Rows.Count ? Rows[row].Height : 0;

    /// <summary>
    /// Lays out a slope's course as the race screen does: tree pictures from the course generator (1.5 times
    /// their size), mogul pictures from <paramref name="seed"/>, gates 1.5 times as high.
    /// </summary>
    public static RaceCourse Layout(int slope, RowArt art, int seed)
    {
        var plan = TreePlan(slope, art.Trees.Length);
        var course = CourseMap.ForSlope(slope);
        var moguls = new MogulPicker(seed);
        var rows = new RaceRow[course.ShownRows];
        for (int r = 0; r < rows.Length; r++)
        {
            int code = course.Rows[r].Code;
            int x = course.Rows[r].X;
            rows[r] = code switch
            {
                CourseGenerator.MAP_Tree => Scaled(art.Trees[plan[r]], x, 1.5f, 1.5f),
                CourseGenerator.MAP_Mogul => Scaled(art.Logs[moguls.Next(art.Logs.Length)], x, 1f, 1f),
                CourseGenerator.MAP_Flag => Scaled(art.Gates[0], x, 1f, 1.5f),
                CourseGenerator.MAP_Flag2 => Scaled(art.Gates[1], x, 1f, 1.5f),
                CourseGenerator.MAP_Finish => Scaled(art.Finish, x, 1f, 1f),
                CourseGenerator.MAP_Start => Scaled(art.Start, x, 1f, 1f),
                _ => new RaceRow(code, x, 0, 0),
            } with { Code = code };
        }
        return new RaceCourse(slope, rows);
    }

    // the tree pictures come from the generator's state after the course, the same for every run of a slope
    private static readonly Dictionary<(int Slope, int Trees), int[]> s_treePlans = [];

    private static int[] TreePlan(int slope, int trees)
    {
        lock (s_treePlans)
        {
            if (s_treePlans.TryGetValue((slope, trees), out var known))
                return known;
        }
        var generator = new CourseGenerator { CourseSeed = slope };
        generator.BuildSlalomMap(SlopeRules.Gates(slope));
        var plan = new int[generator.MapLength];
        for (int r = 0; r < plan.Length; r++)
        {
            if (generator.MapType[r] == CourseGenerator.MAP_Tree)
                plan[r] = generator.CourseRandomIndex(trees);
        }
        lock (s_treePlans)
            s_treePlans[(slope, trees)] = plan;
        return plan;
    }

    private static RaceRow Scaled(RowArt.Piece piece, int x, float scaleX, float scaleY) =>
        new(0, (int)(x - piece.PivotX * piece.Width * scaleX), (int)(piece.Width * scaleX), (int)(piece.Height * scaleY));
}
