/*
 * Turns run-file text into a RunFile, or throws a RunFileException carrying a line number and a
 * reason. Parse reads the lines strictly in file order through the nested Lines cursor, checking
 * each value as it comes. Rows are checked against the course rebuilt from the slope number, and
 * the steering and jump lines once more at the end, when the finish tick is known. As the result
 * is compared with another reader's, the order of the checks matters: it decides which error a
 * file with several faults reports.
 */
using System.Globalization;
using PowderRun.Race;

namespace PowderRun.Tests.Race;

/// <summary>
/// The run-file reader as it was written before it read in place (split into lines, then into a string
/// per field): kept here as the reference the in-place reader must agree with on every file.
/// </summary>
internal static class LineSplitRunFileReader
{
    public static RunFile Parse(string text)
    {
        if (text.Length > RunFileReader.MaxBytes)
            throw new RunFileException(0, $"the file is larger than {RunFileReader.MaxBytes / 1024} KB");
        // Only the pair CR LF becomes a line break; a lone CR stays part of its line.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int count = lines.Length;
        // A closing line break leaves one empty string after Split: "a\n" gives "a" and "", so
        // count drops from 2 to 1. Further blank lines at the end stay counted and are left to
        // HasMore.
        if (count > 0 && lines[count - 1].Length == 0)
            count--;
        var reader = new Lines(lines, count);

        var head = reader.Fields(RunFile.Magic, 1);
        // The version is compared as text, so "01" does not pass for 1.
        if (head[0] != RunFile.Version.ToString(CultureInfo.InvariantCulture))
            throw reader.Error($"this is a run file of version {head[0]}; this game reads version {RunFile.Version}");

        int slope = reader.Number(reader.Fields("slope", 1)[0], 1, SlopeRules.Levels, "the slope");
        int startX = reader.Number(reader.Fields("start-x", 1)[0], -RaceSimulation.EdgeX, RaceSimulation.EdgeX, "start-x");
        int seed = reader.Number(reader.Fields("seed", 1)[0], int.MinValue, int.MaxValue, "the seed");

        var steer = reader.Fields("steer", 1)[0];
        // Remembered because the length of the steering can be checked only after the finish and
        // the rows are read, when the cursor has moved far past this line.
        int steerLine = reader.LineNumber;
        foreach (char letter in steer)
        {
            if (letter is not ('L' or 'R' or '.'))
                throw reader.Error($"steering letters are L, R and '.', not '{letter}'");
        }

        // A count of -1 accepts any number of ticks, so the bare word "jump" is valid and gives an
        // empty array.
        var jumpFields = reader.Fields("jump", -1);
        int jumpLine = reader.LineNumber;
        var jumps = new int[jumpFields.Length];
        for (int i = 0; i < jumps.Length; i++)
        {
            jumps[i] = reader.Number(jumpFields[i], 0, int.MaxValue, "a jump tick");
            // Equal neighbours are refused as well: 40 40 fails, 40 41 passes.
            if (i > 0 && jumps[i] <= jumps[i - 1])
                throw reader.Error("jump ticks must rise from left to right");
        }

        int finish = reader.Number(reader.Fields("finish", 1)[0], 1, 10_000_000, "the finishing tick");

        var result = reader.Fields("result", 3);
        int timeCode = reader.Number(result[0], 0, 999_999, "the time code");
        // The last two digits are seconds: 159 passes with 59, while 160 has 60 and is refused.
        if (timeCode % 100 >= 60)
            throw reader.Error($"the time code {timeCode} has {timeCode % 100} seconds; seconds go up to 59");
        int gates = SlopeRules.Gates(slope);
        int missed = reader.Number(result[1], 0, gates, "the gates missed");
        int trophy = reader.Number(result[2], 0, 3, "the trophy");

        int rowCount = reader.Number(reader.Fields("rows", 1)[0], 0, CourseGenerator.MapCapacity, "the row count");
        // The course is rebuilt from the slope number alone, so a file can be checked row by row
        // without trusting its own rows.
        var course = CourseMap.ForSlope(slope);
        if (rowCount != course.ShownRows)
            throw reader.Error($"slope {slope} has {course.ShownRows} rows, not {rowCount}");
        var rows = new RaceRow[rowCount];
        for (int r = 0; r < rowCount; r++)
        {
            var f = reader.Fields(null, 4);
            int code = reader.Number(f[0], 1, 8, "a row type");
            int x = reader.Number(f[1], -RunFileReader.MaxMagnitude, RunFileReader.MaxMagnitude, "a row's x");
            int width = reader.Number(f[2], 0, RunFileReader.MaxMagnitude, "a row's width");
            int height = reader.Number(f[3], 0, RunFileReader.MaxMagnitude, "a row's height");
            var expected = course.Rows[r];
            if (code != expected.Code)
                throw reader.Error($"row {r} of slope {slope} is a {expected.Name}, not a {CourseGenerator.RowName(code)}: this course is not slope {slope}'s");
            // The start line spans the course; every other row stands where the generator put it.
            if (code != CourseGenerator.MAP_Start && x != expected.X)
                throw reader.Error($"row {r} of slope {slope} is at x {expected.X}, not {x}: this course is not slope {slope}'s");
            rows[r] = new RaceRow(code, x, width, height);
        }
        // HasMore has a side effect this error relies on: it moves the cursor to the offending
        // line, so the exception names that line and not the last row.
        if (reader.HasMore)
            throw reader.Error("unexpected text after the last row");

        int tick = RaceSimulation.TickMicrosFor(slope);
        int steps = RunFile.StepsUpTo(finish, tick);
        if (steer.Length != steps)
            throw new RunFileException(steerLine, $"a run that finishes at tick {finish} has {steps} steering steps, not {steer.Length}");
        // The ticks rise strictly, so the last one is the largest and checking it covers them all.
        // A jump on the finish tick itself is allowed.
        if (jumps.Length > 0 && jumps[^1] > finish)
            throw new RunFileException(jumpLine, $"a jump at tick {jumps[^1]} comes after the finish at tick {finish}");
        return new RunFile(slope, startX, seed, steer, jumps, finish, timeCode, missed, trophy, rows);
    }

    private sealed class Lines(string[] lines, int count)
    {
        /// <summary>
        /// Zero-based index of the next line to read, which equals the one-based number of the line
        /// read last. That is why LineNumber and Error use it unchanged.
        /// </summary>
        private int _next;

        public int LineNumber => _next;

        public bool HasMore
        {
            get
            {
                for (int i = _next; i < count; i++)
                {
                    // Lines of nothing but white space are skipped. With a blank line at index 50
                    // and text at 51, the cursor becomes 52, the one-based number of the text
                    // line.
                    if (lines[i].Trim().Length > 0)
                    {
                        _next = i + 1;
                        return true;
                    }
                }
                return false;
            }
        }

        /// <summary>The next line's fields after its keyword (null: no keyword); <paramref name="expected"/> −1 takes any number.</summary>
        public string[] Fields(string? keyword, int expected)
        {
            // Nothing was read here, so the error names the line after the last one read, hence
            // the plus one.
            if (_next >= count)
                throw new RunFileException(_next + 1, keyword is null ? "the file ends before the last row" : $"the file ends where the '{keyword}' line should be");
            string line = lines[_next++];
            // Only spaces separate fields, and runs of them count as one; a tab stays inside its
            // field.
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int start = 0;
            if (keyword is not null)
            {
                if (parts.Length == 0 || parts[0] != keyword)
                    throw Error($"expected a '{keyword}' line, found \"{Shorten(line)}\"");
                start = 1;
            }
            int have = parts.Length - start;
            if (expected >= 0 && have != expected)
                throw Error(keyword is null
                    ? $"a row has 4 numbers (type, x, width, height), not {have}"
                    : $"'{keyword}' takes {expected} value{(expected == 1 ? "" : "s")}, not {have}");
            return parts[start..];
        }

        public int Number(string text, int min, int max, string what)
        {
            // A leading sign is the only extra allowed, so "-12" and "+12" parse, but "1.5" and
            // "1,000" do not. A number too large for an int also fails here, before the range
            // check.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
                throw Error($"{what} \"{Shorten(text)}\" is not a whole number");
            if (value < min || value > max)
                throw Error($"{what} {value} is outside {min} to {max}");
            return value;
        }

        public RunFileException Error(string reason) => new(_next, reason);

        private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
    }
}
