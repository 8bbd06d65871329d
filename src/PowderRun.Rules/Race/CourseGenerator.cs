namespace PowderRun.Race;

/// <summary>
/// The seeded course generator: a 32-bit xorshift state and the map rows it lays out. The same
/// state and gate count always give the same rows, on every machine, because every step is done in
/// 32-bit integers and single-precision floats.
/// </summary>
public sealed class CourseGenerator
{
    public const int MAP_Tree = 1;
    public const int MAP_Mogul = 2;
    public const int MAP_Flag = 3;
    public const int MAP_Flag2 = 4;
    public const int MAP_FlagDone = 5;
    public const int MAP_FlagDone2 = 6;
    public const int MAP_Finish = 7;
    public const int MAP_Start = 8;

    /// <summary>Rows in the map arrays; a 35-gate course uses 149 of them.</summary>
    public const int MapCapacity = 1000;

    /// <summary>2^-31 and its negative: turn a state into a fraction |x| / 2^31.</summary>
    public const float MAX_RATIO = 4.656612873077393e-10f;
    public const float MIN_MAX_RATIO = -4.656612873077393e-10f;

    /// <summary>Generator state; the race sets it to the slope number before building.</summary>
    public int CourseSeed = 1;

    public readonly int[] MapType = new int[MapCapacity];
    public readonly int[] MapX = new int[MapCapacity];

    /// <summary>Rows put on screen: 4 × gates + 4 (the last five generated rows are never shown).</summary>
    public int MapLength;

    /// <summary>Write index while building; 0 afterwards.</summary>
    public int MapCurrent;

    public int MapY;

    /// <summary>Rows written by the last build: 4 × gates + 9.</summary>
    public int GeneratedRows { get; private set; }

    /// <summary>Gates counted by the last build (always the gate count asked for).</summary>
    public int CountedFlags { get; private set; }

    /// <summary>Advances the state once (no zero guard) and returns |state| / 2^31 in single precision.</summary>
    public float _CourseRandom()
    {
        CourseSeed = Step(CourseSeed);
        return Fraction(CourseSeed);
    }

    /// <summary>A number in 0 … max − 1 (max itself only when the new state is −2^31).</summary>
    public int CourseRandom(int max)
    {
        if (CourseSeed == 0)
            CourseSeed = 1;
        CourseSeed = Step(CourseSeed);
        return Scale(CourseSeed, max);
    }

    /// <summary>The generator's next number below <paramref name="max"/>, held inside the range.</summary>
    public int CourseRandomIndex(int max)
    {
        // The generator can return max itself for one state out of 2^32; that would index past a list.
        return Math.Min(CourseRandom(max), max - 1);
    }

    /// <summary>One xorshift step: left 21, logical right 3, left 4, in 32 bits.</summary>
    public static int Step(int x)
    {
        x ^= x << 21;
        x ^= x >>> 3;
        x ^= x << 4;
        return x;
    }

    /// <summary>|x| / 2^31: x rounded to the nearest float, times ±2^-31, in single precision.</summary>
    public static float Fraction(int x)
    {
        float ratio = x > 0 ? MAX_RATIO : MIN_MAX_RATIO;
        return (float)((float)x * ratio);
    }

    /// <summary>The fraction of state x times max, rounded to single precision, truncated toward zero.</summary>
    public static int Scale(int x, int max) => (int)(float)(Fraction(x) * (float)max);

    /// <summary>
    /// Lays out the course for <paramref name="flags"/> gates from the current state: the start row,
    /// then flags + 2 passes of tree, mogul, gate and tree; the gate of pass flags is the finish and the
    /// passes after it end in a mogul. Returns the gates counted.
    /// </summary>
    public int BuildSlalomMap(int flags)
    {
        MapCurrent = 0;
        MapLength = 4 * flags + 4;
        int counted = 0;
        for (int i = 0; i <= flags + 2; i++)
        {
            if (i == 0)
            {
                MapType[MapCurrent] = MAP_Start;
            }
            else
            {
                int gateX = CourseRandom(480);
                int lo = -204 - gateX;
                if (lo < -720)
                    lo = -720;
                int off = -161 - lo;

                MapType[MapCurrent] = MAP_Tree;
                MapX[MapCurrent] = TreeX(gateX, off) - 360;
                MapCurrent++;

                MapType[MapCurrent] = MAP_Mogul;
                MapX[MapCurrent] = CourseRandom(550) + 10 - 360;
                MapCurrent++;

                int gate = i % 2 == 1 ? MAP_Flag2 : MAP_Flag;
                if (i == flags)
                    gate = MAP_Finish;
                if (i > flags)
                    gate = MAP_Mogul;
                if (i <= flags)
                    counted++;
                MapType[MapCurrent] = gate;
                MapX[MapCurrent] = gateX - 360;
                MapCurrent++;

                MapType[MapCurrent] = MAP_Tree;
                MapX[MapCurrent] = TreeX(gateX, off) - 360;
            }
            MapCurrent++;
        }
        GeneratedRows = MapCurrent;
        CountedFlags = counted;
        MapCurrent = 0;
        MapY = 0;
        return counted;
    }

    /// <summary>The debug line written after a build.</summary>
    public static string BuildLogLine(int flags, int counted) => $"Total Flags: {flags} Actual: {counted}";

    // A tree stands at least 10 units left of the gate's left edge or at least 43 units right of it.
    private int TreeX(int gateX, int off)
    {
        int side = CourseRandom(2);
        return side == 1 ? CourseRandom(gateX) - 10 : CourseRandom(720 - off) + off;
    }

    /// <summary>The name of a row code, as the course listing prints it.</summary>
    public static string RowName(int code) => code switch
    {
        MAP_Tree => "tree",
        MAP_Mogul => "mogul",
        MAP_Flag => "gate",
        MAP_Flag2 => "gate2",
        MAP_FlagDone => "gate-done",
        MAP_FlagDone2 => "gate2-done",
        MAP_Finish => "finish",
        MAP_Start => "start",
        _ => "empty",
    };
}
