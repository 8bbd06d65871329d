namespace PowderRun.Server.Protocol;

/// <summary>
/// A request's query read from its text as it came, with the values ASP.NET Core's own query parse
/// gives: pairs split at "&amp;" and the first "=", empty pairs skipped, "+" read as a space and
/// %-escapes decoded as <see cref="Uri.UnescapeDataString(string)"/> decodes them, names matched
/// without regard to case. A value with nothing to decode is a piece of the text itself, so reading
/// a query of 5,000 ids builds neither a dictionary nor a string per value.
/// </summary>
public readonly struct QueryText(string? text)
{
    private readonly string _text = text ?? "";

    /// <summary>The query of a request (its "?" and all, as it travelled).</summary>
    public static QueryText Of(HttpRequest request) => new(request.QueryString.Value);

    /// <summary>How many times <paramref name="key"/> is given; <paramref name="first"/> is its first value, decoded.</summary>
    public int Find(string key, out ReadOnlyMemory<char> first)
    {
        first = default;
        var count = 0;
        var rest = _text.AsMemory();
        if (rest.Span is ['?', ..])
        {
            rest = rest[1..];
        }
        while (!rest.IsEmpty)
        {
            var end = rest.Span.IndexOf('&');
            var pair = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + 1)..];
            if (pair.IsEmpty)
            {
                continue;
            }
            var equals = pair.Span.IndexOf('=');
            var name = equals < 0 ? pair : pair[..equals];
            if (!Decode(name).Span.Equals(key, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            if (count++ == 0)
            {
                first = equals < 0 ? ReadOnlyMemory<char>.Empty : Decode(pair[(equals + 1)..]);
            }
        }
        return count;
    }

    /// <summary>True when the query gives <paramref name="key"/> at all.</summary>
    public bool Has(string key) => Find(key, out _) > 0;

    // only a piece holding "%" or "+" has anything to decode, and then it is decoded as ASP.NET Core does
    private static ReadOnlyMemory<char> Decode(ReadOnlyMemory<char> encoded)
    {
        if (!encoded.Span.ContainsAny('%', '+'))
        {
            return encoded;
        }
        var spaced = string.Create(encoded.Length, encoded, static (into, from) => from.Span.Replace(into, '+', ' '));
        return Uri.UnescapeDataString(spaced).AsMemory();
    }
}
