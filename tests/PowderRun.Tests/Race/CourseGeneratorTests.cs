/*
 * Pins the course generator from its random step up to a whole slope. CourseSeed is both the seed
 * and the running state: a step replaces it, Scale turns the new state into a number, and
 * BuildSlalomMap draws its rows from that sequence. A change in the step, the rounding or the
 * order of draws therefore gives other courses for the same slope number, which the recorded
 * values here catch.
 */
using PowderRun.Race;

namespace PowderRun.Tests.Race;

public class CourseGeneratorTests
{
    [Fact]
    public void StepsFromStateOneGiveTheKnownStates()
    {
        var generator = new CourseGenerator { CourseSeed = 1 };
        int[] states = new int[3];
        for (int i = 0; i < states.Length; i++)
        {
            generator._CourseRandom();
            states[i] = generator.CourseSeed;
        }
        Assert.Equal([40108049, 75792675, 1803092343], states);
    }

    /// <summary>
    /// CourseRandom steps the state first and scales the new one. From state 1 the step gives
    /// 40108049, and 40108049 / 2^31 * 480 is about 8.96, cut down to 8.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 8, 16, 403 })]
    [InlineData(2, new[] { 17, 33, 153 })]
    public void CourseRandomOf480GivesTheKnownGatePositions(int state, int[] expected)
    {
        var generator = new CourseGenerator { CourseSeed = state };
        int[] results = [generator.CourseRandom(480), generator.CourseRandom(480), generator.CourseRandom(480)];
        Assert.Equal(expected, results);
    }

    /// <summary>
    /// CourseRandom treats state 0 as 1; otherwise a seed of 0 would stay 0 and give the same
    /// number at each draw.
    /// </summary>
    [Fact]
    public void ZeroStateBehavesAsOne()
    {
        var fromZero = new CourseGenerator { CourseSeed = 0 };
        var fromOne = new CourseGenerator { CourseSeed = 1 };
        Assert.Equal(fromOne.CourseRandom(480), fromZero.CourseRandom(480));
        Assert.Equal(fromOne.CourseSeed, fromZero.CourseSeed);
    }

    [Fact]
    public void RawStepHasNoZeroGuard()
    {
        // Without the guard an all-zero state stays zero and the fraction is 0.
        var generator = new CourseGenerator { CourseSeed = 0 };
        Assert.Equal(0f, generator._CourseRandom());
        Assert.Equal(0, generator.CourseSeed);
    }

    /// <summary>
    /// The sign of the state is dropped and the result cut to a whole number. Both ends of the int
    /// range give 480, so max itself can come out: int.MaxValue rounds up to 2^31 in single
    /// precision, which makes the fraction 1.
    /// </summary>
    [Theory]
    // Single precision rounds 270.99... up; exact arithmetic would give 270.
    [InlineData(-1212433416, 480, 271)]
    [InlineData(int.MinValue, 480, 480)]
    [InlineData(int.MaxValue, 480, 480)]
    [InlineData(40108049, 480, 8)]
    [InlineData(75792675, 480, 16)]
    [InlineData(1, 480, 0)]
    [InlineData(-1, 2, 0)]
    [InlineData(123456789, 0, 0)]
    public void ScaleIsSinglePrecision(int state, int max, int expected)
    {
        Assert.Equal(expected, CourseGenerator.Scale(state, max));
    }

    [Fact]
    public void ScaleDiffersFromExactArithmeticOnTheKnownState()
    {
        // The same sum in double keeps the value just under 271, so its floor is 270 where Scale
        // gives 271. Moving Scale to double would shift that position by one.
        long exact = (long)Math.Floor(1212433416.0 / 2147483648.0 * 480.0);
        Assert.Equal(270, exact);
        Assert.NotEqual(exact, CourseGenerator.Scale(-1212433416, 480));
    }

    /// <summary>
    /// 2^30 over 2^31 is 0.5 with either sign. The magnitude of int.MinValue is 2^31, which does
    /// not fit an int, so it cannot be taken by negating the int.
    /// </summary>
    [Fact]
    public void FractionIsMagnitudeOverTwoToThe31()
    {
        Assert.Equal(0.5f, CourseGenerator.Fraction(1 << 30));
        Assert.Equal(0.5f, CourseGenerator.Fraction(-(1 << 30)));
        Assert.Equal(1f, CourseGenerator.Fraction(int.MinValue));
        Assert.Equal(0f, CourseGenerator.Fraction(0));
    }

    /// <summary>
    /// Slope 1 in build order. Codes 4 and 3 take turns at indices 3, 7, 11 up to 35, and the
    /// finish, code 7, stands at 39.
    /// </summary>
    private static readonly (int Code, int X)[] s_slopeOneRows =
    [
        (8, 0), (1, 252), (2, 64), (4, -352), (1, -367), (1, -282), (2, 41), (3, -119), (1, -250), (1, 294),
        (2, -348), (4, -282), (1, -151), (1, 347), (2, 113), (3, -328), (1, -361), (1, 307), (2, -256),
        (4, -257), (1, -276), (1, 62), (2, -46), (3, -198), (1, -232), (1, -341), (2, -11), (4, -320),
        (1, -356), (1, -231), (2, 19), (3, 1), (1, -65), (1, -346), (2, 30), (4, -215), (1, 117), (1, 214),
        (2, 83), (7, -360), (1, -63), (1, -354), (2, 155), (2, -220), (1, -360), (1, 79), (2, 23), (2, -49),
        (1, -155),
    ];

    [Fact]
    public void SlopeOneBuildsItsKnownRows()
    {
        var generator = new CourseGenerator { CourseSeed = 1 };
        int counted = generator.BuildSlalomMap(10);

        // The count of 10 is the nine gate rows and the finish together. The map length of 44
        // takes in four rows after the finish; the last five of the 49 built rows lie beyond it.
        Assert.Equal(10, counted);
        Assert.Equal(49, generator.GeneratedRows);
        Assert.Equal(44, generator.MapLength);
        Assert.Equal(1484941190, generator.CourseSeed);
        Assert.Equal(0, generator.MapCurrent);
        Assert.Equal(0, generator.MapY);
        var rows = Enumerable.Range(0, generator.GeneratedRows).Select(i => (generator.MapType[i], generator.MapX[i]));
        Assert.Equal(s_slopeOneRows, rows);
    }

    /// <summary>
    /// CourseMap.ForSlope has to agree with the generator on the rows and on the state left behind,
    /// and it keeps all 49 rows although only 44 count as shown.
    /// </summary>
    [Fact]
    public void SlopeOneMapHasTheKnownRowsAndState()
    {
        var map = CourseMap.ForSlope(1);
        Assert.Equal(10, map.Gates);
        Assert.Equal(44, map.ShownRows);
        Assert.Equal(1484941190, map.StateAfter);
        Assert.Equal(s_slopeOneRows, map.Rows.Select(r => (r.Code, r.X)));
        Assert.Equal(Enumerable.Range(0, 49), map.Rows.Select(r => r.Index));
    }

    [Fact]
    public void LogLineNamesTheGatesAskedForAndCounted()
    {
        Assert.Equal("Total Flags: 10 Actual: 10", CourseGenerator.BuildLogLine(10, 10));
    }

    [Fact]
    public void ReusedGeneratorBuildsTheSameCourseAsAFreshOne()
    {
        // The arrays are kept from course to course: a long course before must leave no trace.
        var reused = new CourseGenerator { CourseSeed = 77 };
        reused.BuildSlalomMap(35);
        // A build leaves CourseSeed advanced, so it must be set again before the next course. The
        // 35-gate course comes first because its longer data would show through if the 10-gate
        // build did not overwrite or clear it.
        reused.CourseSeed = 1;
        reused.BuildSlalomMap(10);

        Assert.Equal(s_slopeOneRows, Enumerable.Range(0, reused.GeneratedRows).Select(i => (reused.MapType[i], reused.MapX[i])));
        Assert.Equal(44, reused.MapLength);
    }

    [Theory]
    [InlineData(1, "tree")]
    [InlineData(2, "mogul")]
    [InlineData(3, "gate")]
    [InlineData(4, "gate2")]
    [InlineData(7, "finish")]
    [InlineData(8, "start")]
    public void RowsAreNamedByTheirCode(int code, string name)
    {
        Assert.Equal(name, new CourseRow(0, code, 0).Name);
    }
}
