/*
 * Writes a C# source file to the output in three parts: a fixed head that opens the table, the
 * computed times in rows of ten, and the closing brackets. It takes no arguments and returns 2 if
 * given one.
 */
using System.Globalization;
using PowderRun.Race;
using PowderRun.State;

namespace PowderRun.Desktop.Tools;

/// <summary>
/// <c>fastest-times</c>: prints the game server's table of each slope's fastest possible time, as the
/// source file the server keeps (src/PowderRun.Server/Protocol/FastestTimes.cs).
/// </summary>
public static class FastestTimesCommand
{
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (args.Length != 0)
        {
            errors.WriteLine("usage: fastest-times   (prints the server's table of fastest possible times)");
            return 2;
        }
        // The zero at index 0 lets the printed Seconds look a slope up without subtracting one.
        // The table holds shorts, so a time above 32767 would make the printed file fail to
        // compile.
        output.Write(
            """
            namespace PowderRun.Server.Protocol;

            /// <summary>
            /// Each slope's fastest possible time in seconds, below which no run can finish: made from the game's
            /// course generator by "dotnet run --project src/PowderRun.Desktop -- fastest-times", which prints this file.
            /// </summary>
            public static class FastestTimes
            {
                /// <summary>The fastest possible time of a slope, 1 to 250, in whole seconds.</summary>
                public static int Seconds(int slope) => Table[slope];

                // index 0 holds no slope
                private static ReadOnlySpan<short> Table =>
                [
                    0,
            """);
        // A raw string literal has no line break after its last line, so this ends the "0," line.
        output.WriteLine();
        for (int first = 1; first <= GlobalVars.Levels; first += 10)
        {
            // The last row is cut at the final slope: with 25 levels, the row starting at 21 would
            // take min(10, 5) = 5 entries.
            var line = Enumerable.Range(first, Math.Min(10, GlobalVars.Levels - first + 1))
                .Select(s => FastestTime.Seconds(s).ToString(CultureInfo.InvariantCulture) + ",");
            output.WriteLine("        " + string.Join(" ", line));
        }
        output.WriteLine("    ];");
        output.WriteLine("}");
        return 0;
    }
}
