/*
 * Takes exactly one slope number, has CourseMap build that slope's course and prints a header line
 * followed by one line a row. A wrong argument count or a number out of range returns 2 and prints
 * only to the error writer.
 */
using System.Globalization;
using PowderRun.Race;
using PowderRun.State;

namespace PowderRun.Desktop.Tools;

/// <summary><c>course N</c>: prints slope N's generated course, every row, shown or not.</summary>
public static class CourseCommand
{
    public const string Usage = "usage: course N   (N = slope number, 1 to 250)";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length != 1)
        {
            errors.WriteLine(Usage);
            return 2;
        }
        // Only plain digits parse, so "+5" and " 5" are refused like words are.
        if (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int slope)
            || slope < 1 || slope > GlobalVars.Levels)
        {
            errors.WriteLine($"course: \"{args[0]}\" is not a slope number; slopes are 1 to {GlobalVars.Levels}.");
            return 2;
        }

        var map = CourseMap.ForSlope(slope);
        var text = CultureInfo.InvariantCulture;
        // The invariant culture keeps the numbers written alike on every machine.
        output.WriteLine(string.Create(text,
            $"slope {map.Slope} gates {map.Gates} rows {map.Rows.Count} shown {map.ShownRows} state {map.StateAfter}"));
        foreach (var row in map.Rows)
            output.WriteLine(string.Create(text, $"{row.Index} {row.Code} {row.Name} {row.X}"));
        return 0;
    }
}
