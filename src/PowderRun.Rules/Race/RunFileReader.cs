/*
 * Turns the text of a run file into a RunFile, or throws a RunFileException naming the line at
 * fault. Parse walks the lines once in fixed order, and each call to Lines.Fields moves on by one
 * line, so the calls must stay in the order RunFile.Write puts the lines. The slope comes early
 * because the gate count, the expected course and the tick length are looked up from it. Checks
 * that need two lines, such as steering against finish, wait until the rows are read. The inputs
 * are not replayed here; RunCheck does that.
 */
using System.Globalization;

namespace PowderRun.Race;

/// <summary>
/// Reads run files strictly: every line in its place, every number in its range, the course this slope's.
/// The text is read in place, line by line and field by field, so that a server checking many runs
/// makes only the run's own arrays and its steering string; text is copied out only for an error.
/// </summary>
public static class RunFileReader
{
    /// <summary>
    /// RunFile.Load holds the file's bytes to this limit before reading, and Parse holds the text's
    /// characters to it. UTF-8 never decodes to more characters than bytes, so a file that passes
    /// the first check passes the second.
    /// </summary>
    public const int MaxBytes = 1 << 20;
    public const int MaxMagnitude = 100_000;

    public static RunFile Parse(string text) => Parse(text.AsSpan());

    public static RunFile Parse(ReadOnlySpan<char> text)
    {
        if (text.Length > MaxBytes)
            throw new RunFileException(0, $"the file is larger than {MaxBytes / 1024} KB");
        var reader = new Lines(text);

        // The version is compared as text, not as a number, so "01" is refused where "1" is
        // expected.
        var head = reader.Fields(RunFile.Magic, 1);
        if (!head.SequenceEqual(VersionText))
            throw reader.Error($"this is a run file of version {head.ToString()}; this game reads version {RunFile.Version}");

        int slope = reader.Number(reader.Fields("slope", 1), 1, SlopeRules.Levels, "the slope");
        int startX = reader.Number(reader.Fields("start-x", 1), -RaceSimulation.EdgeX, RaceSimulation.EdgeX, "start-x");
        int seed = reader.Number(reader.Fields("seed", 1), int.MinValue, int.MaxValue, "the seed");

        var steerField = reader.Fields("steer", 1);
        // Kept because the length of the steering can only be judged once the finish is known,
        // when the reader has moved on to later lines.
        int steerLine = reader.LineNumber;
        foreach (char letter in steerField)
        {
            if (letter is not ('L' or 'R' or '.'))
                throw reader.Error($"steering letters are L, R and '.', not '{letter}'");
        }
        var steer = steerField.ToString();

        var jumpFields = reader.Fields("jump", -1);
        int jumpLine = reader.LineNumber;
        // CountFields works on its own copy of the span, so jumpFields still holds every tick for
        // the loop. A line with no ticks gives an empty array.
        var jumps = new int[CountFields(jumpFields)];
        for (int i = 0; i < jumps.Length; i++)
        {
            jumps[i] = reader.Number(NextField(ref jumpFields), 0, int.MaxValue, "a jump tick");
            // Equal ticks are refused too: "5 5" fails, "5 6" passes. The finish check below
            // relies on this order.
            if (i > 0 && jumps[i] <= jumps[i - 1])
                throw reader.Error("jump ticks must rise from left to right");
        }

        int finish = reader.Number(reader.Fields("finish", 1), 1, 10_000_000, "the finishing tick");

        var result = reader.Fields("result", 3);
        int timeCode = reader.Number(NextField(ref result), 0, 999_999, "the time code");
        // The last two digits are the seconds: 130 passes with 30, while 175 is refused with 75.
        if (timeCode % 100 >= 60)
            throw reader.Error($"the time code {timeCode} has {timeCode % 100} seconds; seconds go up to 59");
        int gates = SlopeRules.Gates(slope);
        int missed = reader.Number(NextField(ref result), 0, gates, "the gates missed");
        int trophy = reader.Number(NextField(ref result), 0, 3, "the trophy");

        int rowCount = reader.Number(reader.Fields("rows", 1), 0, CourseGenerator.MapCapacity, "the row count");
        var course = CourseMap.ForSlope(slope);
        // The count must match exactly, so the loop below can index course.Rows by r and the array
        // is never sized by an unchecked number.
        if (rowCount != course.ShownRows)
            throw reader.Error($"slope {slope} has {course.ShownRows} rows, not {rowCount}");
        var rows = new RaceRow[rowCount];
        for (int r = 0; r < rowCount; r++)
        {
            var f = reader.Fields(null, 4);
            int code = reader.Number(NextField(ref f), 1, 8, "a row type");
            int x = reader.Number(NextField(ref f), -MaxMagnitude, MaxMagnitude, "a row's x");
            // Width and height are only held to a range here; RunCheck.Refusal compares them with
            // the course it lays out.
            int width = reader.Number(NextField(ref f), 0, MaxMagnitude, "a row's width");
            int height = reader.Number(NextField(ref f), 0, MaxMagnitude, "a row's height");
            var expected = course.Rows[r];
            if (code != expected.Code)
                throw reader.Error($"row {r} of slope {slope} is a {expected.Name}, not a {CourseGenerator.RowName(code)}: this course is not slope {slope}'s");
            // The start line spans the course; every other row stands where the generator put it.
            if (code != CourseGenerator.MAP_Start && x != expected.X)
                throw reader.Error($"row {r} of slope {slope} is at x {expected.X}, not {x}: this course is not slope {slope}'s");
            rows[r] = new RaceRow(code, x, width, height);
        }
        // Blank lines after the last row are accepted. HasMore stops just past the first line with
        // text, so the error names that line.
        if (reader.HasMore)
            throw reader.Error("unexpected text after the last row");

        int tick = RaceSimulation.TickMicrosFor(slope);
        // The division rounds down and one is added for step 0, so a finish reached before one
        // full SteerMicros has passed still needs one letter.
        int steps = RunFile.StepsUpTo(finish, tick);
        if (steer.Length != steps)
            throw new RunFileException(steerLine, $"a run that finishes at tick {finish} has {steps} steering steps, not {steer.Length}");
        // Ticks rise, so the last is the largest and the only one to test. A jump at the finishing
        // tick itself is allowed.
        if (jumps.Length > 0 && jumps[^1] > finish)
            throw new RunFileException(jumpLine, $"a jump at tick {jumps[^1]} comes after the finish at tick {finish}");
        return new RunFile(slope, startX, seed, steer, jumps, finish, timeCode, missed, trophy, rows);
    }

    private static readonly string VersionText = RunFile.Version.ToString(CultureInfo.InvariantCulture);

    /// <summary>The next field of a line (fields are parted by one or more spaces, and only by spaces); empty when none is left.</summary>
    private static ReadOnlySpan<char> NextField(scoped ref ReadOnlySpan<char> rest)
    {
        // From " 12 7" this returns "12" and leaves " 7". A tab is not a separator and stays in
        // the field, where the number parse refuses it.
        int start = 0;
        while (start < rest.Length && rest[start] == ' ')
            start++;
        rest = rest[start..];
        int end = rest.IndexOf(' ');
        if (end < 0)
            end = rest.Length;
        var field = rest[..end];
        rest = rest[end..];
        return field;
    }

    private static int CountFields(ReadOnlySpan<char> rest)
    {
        int count = 0;
        while (!NextField(ref rest).IsEmpty)
            count++;
        return count;
    }

    /// <summary>
    /// The file's lines: parted by LF, a CR just before the LF dropped, and a last empty line (the file's
    /// final line break) not counted.
    /// </summary>
    private ref struct Lines(ReadOnlySpan<char> text)
    {
        private readonly ReadOnlySpan<char> _text = text;
        /// <summary>
        /// Offset of the first character not yet read.
        /// </summary>
        private int _at;
        /// <summary>
        /// Lines taken so far, which is also the 1-based number of the line last read.
        /// </summary>
        private int _next;

        public readonly int LineNumber => _next;

        private ReadOnlySpan<char> NextLine()
        {
            var rest = _text[_at..];
            int end = rest.IndexOf('\n');
            _next++;
            if (end < 0)
            {
                _at = _text.Length;
                return rest;
            }
            _at += end + 1;
            var line = rest[..end];
            return line.EndsWith('\r') ? line[..^1] : line;
        }

        /// <summary>
        /// Reading this consumes lines, so it belongs after the last call to Fields.
        /// </summary>
        public bool HasMore
        {
            get
            {
                while (_at < _text.Length)
                {
                    if (!NextLine().Trim().IsEmpty)
                        return true;
                }
                return false;
            }
        }

        /// <summary>The next line's fields after its keyword (null: no keyword); <paramref name="expected"/> −1 takes any number.</summary>
        public ReadOnlySpan<char> Fields(string? keyword, int expected)
        {
            // No line was taken, so the error names the one after the last read.
            if (_at >= _text.Length)
                throw new RunFileException(_next + 1, keyword is null ? "the file ends before the last row" : $"the file ends where the '{keyword}' line should be");
            var line = NextLine();
            var rest = line;
            if (keyword is not null)
            {
                var first = NextField(ref rest);
                if (first.IsEmpty || !first.SequenceEqual(keyword))
                    throw Error($"expected a '{keyword}' line, found \"{Shorten(line)}\"");
            }
            int have = CountFields(rest);
            if (expected >= 0 && have != expected)
                throw Error(keyword is null
                    ? $"a row has 4 numbers (type, x, width, height), not {have}"
                    : $"'{keyword}' takes {expected} value{(expected == 1 ? "" : "s")}, not {have}");
            // a single value is the field itself, without the spaces around it
            if (expected == 1)
                return NextField(ref rest);
            return rest;
        }

        public readonly int Number(ReadOnlySpan<char> text, int min, int max, string what)
        {
            // Ten-digit values, such as a seed near int.MinValue, take the full parse, which also
            // fails on overflow. An empty field fails both.
            if (!TryParseShort(text, out int value)
                && !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
                throw Error($"{what} \"{Shorten(text)}\" is not a whole number");
            if (value < min || value > max)
                throw Error($"{what} {value} is outside {min} to {max}");
            return value;
        }

        /// <summary>A sign and up to nine ASCII digits, what nearly every field is; anything else goes to the full parse.</summary>
        private static bool TryParseShort(ReadOnlySpan<char> text, out int value)
        {
            value = 0;
            int at = text.Length > 0 && text[0] is '-' or '+' ? 1 : 0;
            int digits = text.Length - at;
            // Nine digits reach at most 999,999,999, so the sum below cannot overflow an int.
            if (digits is < 1 or > 9)
                return false;
            for (int i = at; i < text.Length; i++)
            {
                int digit = text[i] - '0';
                // As unsigned, a character below '0' becomes a huge number, so one comparison
                // refuses both sides of the digit range.
                if ((uint)digit > 9)
                    return false;
                value = value * 10 + digit;
            }
            if (text[0] == '-')
                value = -value;
            return true;
        }

        public readonly RunFileException Error(string reason) => new(_next, reason);

        private static string Shorten(ReadOnlySpan<char> text) => text.Length <= 40 ? text.ToString() : string.Concat(text[..40], "…");
    }
}
