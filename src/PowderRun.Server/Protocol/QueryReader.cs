using System.Buffers;
using System.Globalization;
using PowderRun.Race;

namespace PowderRun.Server.Protocol;

/// <summary>
/// Reads and checks the values of a request's query. Anything out of form or range is refused with
/// a <see cref="BadQueryException"/> before the store is touched.
/// </summary>
public readonly struct QueryReader(QueryText query)
{
    /// <summary>Reads the query of <paramref name="request"/> from its text.</summary>
    public QueryReader(HttpRequest request)
        : this(QueryText.Of(request))
    {
    }

    /// <summary>Most friends a request may list.</summary>
    public const int MaxFriends = 5000;

    /// <summary>The highest slope number.</summary>
    public const int Slopes = 250;

    /// <summary>A player or friend id: a canonical decimal number of 1 to 20 digits ("0011" is refused, not a new player).</summary>
    public string PlayerId(string key) => CheckId(key, Text(key));

    /// <summary>A gift id: a canonical decimal number from 1 to 2^63 − 1.</summary>
    public long GiftId(string key)
    {
        var text = Value(key).Span;
        if (text.Length is < 1 or > 19 || !IsDigits(text) || text[0] == '0'
            || !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            throw new BadQueryException($"{key} must be a gift id: a whole number from 1 to {long.MaxValue}");
        }
        return id;
    }

    /// <summary>A slope number, 1 to 250.</summary>
    public int Slope(string key) => Number(key, 1, Slopes, 3);

    /// <summary>A time code: minutes × 100 + seconds, seconds below 60; 0 is no time.</summary>
    public int TimeCode(string key) => CheckTimeCode(key, Number(key, 0, int.MaxValue, 9));

    /// <summary>A trophy code, 0 to 3.</summary>
    public int Trophy(string key) => Number(key, 0, 3, 1);

    /// <summary>A decimal number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public int Number(string key, int min, int max, int maxDigits = 10)
    {
        var text = Value(key).Span;
        if (text.Length == 0 || text.Length > maxDigits || !IsDigits(text)
            || !long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw new BadQueryException($"{key} must be a whole number from {min} to {max}");
        }
        return (int)value;
    }

    /// <summary>Items followed (or separated) by "~"; the empty text is no items.</summary>
    public IReadOnlyList<string> TildeList(string key, int maxItems) => Items(key, Text(key), maxItems, quoted: false);

    /// <summary>Items in "'" followed (or separated) by "~".</summary>
    public IReadOnlyList<string> QuotedList(string key, int maxItems) => Items(key, Text(key), maxItems, quoted: true);

    /// <summary>
    /// A list of ids given in "'" and "~", at most 5,000, without repeats; <paramref name="first"/>,
    /// when given, leads the list.
    /// </summary>
    public IReadOnlyList<string> QuotedIds(string key, string? first = null) =>
        DistinctIds(key, QuotedList(key, MaxFriends), first);

    /// <summary>Checks every item of a list as an id and drops repeats, keeping the first of each.</summary>
    public static IReadOnlyList<string> DistinctIds(string key, IReadOnlyList<string> items, string? first = null)
    {
        var ids = new List<string>(items.Count + 1);
        var seen = new HashSet<string>(items.Count + 1, StringComparer.Ordinal);
        if (first is not null && seen.Add(first))
        {
            ids.Add(first);
        }
        foreach (var item in items)
        {
            if (seen.Add(CheckId(key, item)))
            {
                ids.Add(item);
            }
        }
        return ids;
    }

    /// <summary>The single text value of a key; missing keys and repeated keys are refused.</summary>
    public string Text(string key) => Value(key).ToString();

    /// <summary>
    /// The single value of a key as a piece of the query's text (no string is made unless it had
    /// escapes to decode); missing keys and repeated keys are refused.
    /// </summary>
    public ReadOnlyMemory<char> Value(string key)
    {
        var count = query.Find(key, out var value);
        if (count == 0)
        {
            throw new BadQueryException($"{key} is missing");
        }
        if (count > 1)
        {
            throw new BadQueryException($"{key} is given more than once");
        }
        return value;
    }

    private static string CheckId(string key, string id)
    {
        CheckId(key, id.AsSpan());
        return id;
    }

    private static int CheckTimeCode(string key, int code)
    {
        if (code % 100 >= 60)
        {
            throw new BadQueryException($"{key} must be a time code whose seconds are below 60");
        }
        return code;
    }

    /// <summary>Checks one item of a number list the way a single value is checked.</summary>
    public static int ListNumber(string key, string item, int min, int max)
    {
        if (item.Length is < 1 or > 9 || !IsDigits(item)
            || !int.TryParse(item, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            || value < min || value > max)
        {
            throw new BadQueryException($"{key} must list whole numbers from {min} to {max}");
        }
        return value;
    }

    /// <summary>
    /// Refuses a time code below the slope's fastest possible time: such a time cannot come from a race
    /// and, kept as a best time, could never be beaten by anyone. 0 (no time) passes.
    /// </summary>
    public static int Possible(string key, int slope, int timeCode)
    {
        var fastest = FastestTime.Seconds(slope);
        if (timeCode != 0 && timeCode / 100 * 60 + timeCode % 100 < fastest)
        {
            throw new BadQueryException(string.Create(CultureInfo.InvariantCulture,
                $"{key}: {timeCode / 100}:{timeCode % 100:00} is faster than slope {slope} can be skied ({fastest / 60}:{fastest % 60:00} at best)"));
        }
        return timeCode;
    }

    /// <summary>Checks one item of a time code list.</summary>
    public static int ListTimeCode(string key, string item) => CheckTimeCode(key, ListNumber(key, item, 0, int.MaxValue));

    /// <summary>True when the text is made of the digits 0 to 9 alone.</summary>
    public static bool IsDigits(ReadOnlySpan<char> text) => !text.ContainsAnyExceptInRange('0', '9');

    private static List<string> Items(string key, string text, int maxItems, bool quoted)
    {
        var places = ArrayPool<Range>.Shared.Rent(MostItems(text, maxItems));
        try
        {
            var count = CutList(key, text, maxItems, quoted, places);
            var items = new List<string>(count);
            for (var i = 0; i < count; i++)
            {
                items.Add(text[places[i]]);
            }
            return items;
        }
        finally
        {
            ArrayPool<Range>.Shared.Return(places);
        }
    }

    /// <summary>The most items a list text can hold, given its length and the list's limit (one over it, to tell).</summary>
    public static int MostItems(ReadOnlySpan<char> text, int maxItems) => Math.Min(maxItems + 1, text.Length / 2 + 1);

    /// <summary>
    /// Cuts a list into the places of its items in <paramref name="text"/> (quotes left out), checking
    /// its form; <paramref name="places"/> must hold <see cref="MostItems"/>. Returns how many items.
    /// </summary>
    public static int CutList(string key, ReadOnlySpan<char> text, int maxItems, bool quoted, Span<Range> places)
    {
        var count = 0;
        var at = 0;
        // the last separator is optional: "11~22~" and "11~22" list the same two items
        while (at < text.Length)
        {
            var end = text[at..].IndexOf('~');
            end = end < 0 ? text.Length : at + end;
            var (start, stop) = (at, end);
            at = end + 1;
            if (count == maxItems)
            {
                throw new BadQueryException($"{key} lists more than {maxItems} items");
            }
            if (quoted)
            {
                if (stop - start < 2 || text[start] != '\'' || text[stop - 1] != '\'')
                {
                    throw new BadQueryException($"{key} must list items in quotes, as '11'~'22'");
                }
                (start, stop) = (start + 1, stop - 1);
            }
            if (stop == start)
            {
                throw new BadQueryException($"{key} has an empty item");
            }
            places[count++] = new Range(start, stop);
        }
        return count;
    }

    /// <summary>Checks an id: a canonical decimal number of 1 to 20 digits.</summary>
    public static void CheckId(string key, ReadOnlySpan<char> id)
    {
        if (id.Length is < 1 or > 20 || !IsDigits(id) || (id.Length > 1 && id[0] == '0'))
        {
            throw new BadQueryException($"{key} must hold ids of 1 to 20 decimal digits without leading zeros");
        }
    }
}
