/*
 * Compares the courses from CourseMap with those of a simple second generator, then checks layout
 * rules and a digest of all slopes. The comparison covers each row and the final random state, so
 * a missing or extra draw shows up even if the rows agree. The rule checks do not use the second
 * generator, so they would still catch a mistake made in both.
 */
using System.Globalization;
using PowderRun.Race;
using PowderRun.State;

namespace PowderRun.Tests.Race;

/// <summary>
/// Every slope against a second, deliberately plain generator written from the rules alone: unsigned
/// state, and every product done exactly in double and rounded to float once.
/// </summary>
public class CourseGeneratorAllSlopesTests
{
    public static TheoryData<int> AllSlopes()
    {
        var data = new TheoryData<int>();
        for (int slope = 1; slope <= GlobalVars.Levels; slope++)
            data.Add(slope);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllSlopes))]
    public void EverySlopeMatchesThePlainGenerator(int slope)
    {
        var expected = PlainGenerator.Course(slope, out uint stateAfter);
        var map = CourseMap.ForSlope(slope);

        Assert.Equal(expected, map.Rows.Select(r => (r.Code, r.X)).ToList());
        // The map keeps its state as a signed int, so the unsigned state is reinterpreted bit for
        // bit before comparing.
        Assert.Equal(unchecked((int)stateAfter), map.StateAfter);
    }

    [Theory]
    [MemberData(nameof(AllSlopes))]
    public void EverySlopeKeepsTheCourseRules(int slope)
    {
        var map = CourseMap.ForSlope(slope);
        int gates = GlobalVars.GetLevelFlags(slope);
        var rows = map.Rows;

        // One start row plus four rows for each of gates + 2 passes: 10 gates give 49 rows, with
        // the finish at index 39.
        Assert.Equal(4 * gates + 9, rows.Count);
        Assert.Equal(4 * gates + 4, map.ShownRows);
        Assert.Equal((CourseGenerator.MAP_Start, 0), (rows[0].Code, rows[0].X));
        Assert.Single(rows, r => r.Code == CourseGenerator.MAP_Finish);
        Assert.Equal(CourseGenerator.MAP_Finish, rows[4 * gates - 1].Code);

        for (int pass = 1; pass <= gates + 2; pass++)
        {
            // Pass p fills rows 4p - 3 to 4p; pass 1 is rows 1 to 4, after the start row.
            CourseRow treeA = rows[4 * pass - 3], mogul = rows[4 * pass - 2], gate = rows[4 * pass - 1], treeD = rows[4 * pass];
            // Gates alternate, starting with Flag2. The last gate is the finish, and the two
            // passes after it have a mogul in its place.
            int expectedGate = pass < gates ? (pass % 2 == 1 ? CourseGenerator.MAP_Flag2 : CourseGenerator.MAP_Flag)
                : pass == gates ? CourseGenerator.MAP_Finish : CourseGenerator.MAP_Mogul;
            Assert.Equal(expectedGate, gate.Code);
            Assert.Equal(CourseGenerator.MAP_Tree, treeA.Code);
            Assert.Equal(CourseGenerator.MAP_Mogul, mogul.Code);
            Assert.Equal(CourseGenerator.MAP_Tree, treeD.Code);

            Assert.InRange(gate.X, -360, 120);
            Assert.InRange(mogul.X, -350, 199);
            foreach (var tree in new[] { treeA, treeD })
            {
                Assert.InRange(tree.X, -370, 360);
                // Trees keep clear of the gate: for a gate at -160 they stand at -170 or less, or
                // at -117 or more.
                Assert.True(tree.X <= gate.X - 10 || tree.X >= gate.X + 43,
                    $"slope {slope} row {tree.Index}: tree at {tree.X} is inside the gate lane at {gate.X}");
            }
        }
    }

    [Fact]
    public void AllCoursesDigestUnderACommaDecimalCulture()
    {
        // A digest of every row of every slope; slope 1's rows and state are checked one by one elsewhere.
        var previous = CultureInfo.CurrentCulture;
        // German formatting uses a decimal comma, so generation that formatted or parsed numbers
        // by the current culture could give a different digest.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            ulong digest = 14695981039346656037UL;
            for (int slope = 1; slope <= GlobalVars.Levels; slope++)
            {
                var map = CourseMap.ForSlope(slope);
                foreach (var row in map.Rows)
                    digest = Mix(Mix(digest, row.Code), row.X);
                digest = Mix(digest, map.StateAfter);
            }
            Assert.Equal(AllCoursesDigest, digest.ToString("x16", CultureInfo.InvariantCulture));
        }
        finally
        {
            // Restored even when the assertion fails, or later tests on this thread would run
            // under the German culture.
            CultureInfo.CurrentCulture = previous;
        }
    }

    private const string AllCoursesDigest = "5f01ebb17f4b8f96";

    /// <summary>
    /// FNV-1a over the four bytes of the value. The result depends on order, so swapped rows change
    /// the digest too.
    /// </summary>
    private static ulong Mix(ulong hash, int value)
    {
        foreach (byte b in BitConverter.GetBytes(value))
            hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    private static class PlainGenerator
    {
        public static List<(int Code, int X)> Course(int slope, out uint state)
        {
            int gates = slope < 10 ? 10 : slope < 20 ? 15 : slope < 30 ? 20 : slope < 40 ? 25 : slope < 50 ? 30 : 35;
            state = (uint)slope;
            var rows = new List<(int, int)> { (8, 0) };
            for (int pass = 1; pass <= gates + 2; pass++)
            {
                // The order of draws is part of the result: gate, first tree, mogul, second tree.
                // The gate comes first because both trees need its position, although its row is
                // added third.
                int gateX = Next(ref state, 480);
                int firstTree = Tree(ref state, gateX);
                int mogul = Next(ref state, 550) - 350;
                int code = pass == gates ? 7 : pass > gates ? 2 : pass % 2 == 1 ? 4 : 3;
                int secondTree = Tree(ref state, gateX);
                rows.Add((1, firstTree));
                rows.Add((2, mogul));
                rows.Add((code, gateX - 360));
                rows.Add((1, secondTree));
            }
            return rows;
        }

        private static int Tree(ref uint state, int gateX)
        {
            bool left = Next(ref state, 2) == 1;
            // The left range has gateX as its limit. If that is 0 the draw returns 0 and the tree
            // lands at -370 in the end, but the state still moves on.
            int x = left ? Next(ref state, gateX) - 10 : Next(ref state, 677 - gateX) + 43 + gateX;
            return x - 360;
        }

        private static int Next(ref uint state, int max)
        {
            // Shifting and xoring zero gives zero, so the sequence would stay stuck there.
            if (state == 0)
                state = 1;
            state ^= state << 21;
            // On an unsigned value this shift brings in zeros; on a negative int it would copy the
            // sign bit and change the sequence.
            state ^= state >> 3;
            state ^= state << 4;
            // Taken in double because the magnitude of the smallest int does not fit in an int.
            // Slope 1 goes from state 1 to 40108049, a fraction of about 0.01868; times 480 that
            // is 8.96, cut to 8, so its first gate is at -352.
            double magnitude = Math.Abs((double)unchecked((int)state));
            double fraction = (float)magnitude / 2147483648.0;   // one rounding to float, then exact
            double product = fraction * max;                    // exact: 24 bits times at most 10
            return (int)Math.Truncate((double)(float)product);   // the one rounding of the product
        }
    }
}
