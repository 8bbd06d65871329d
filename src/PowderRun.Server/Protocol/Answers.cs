using System.Globalization;
using System.Text;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Protocol;

/// <summary>Writes the answer bodies: fields separated by "~", numbers in the invariant culture.</summary>
public static class Answers
{
    /// <summary>count~slope~time~trophy~… ("0" when there are none).</summary>
    public static string ScoresSync(IReadOnlyList<SlopeScore> records)
    {
        var text = Start(records.Count);
        foreach (var r in records)
        {
            Field(text, r.Slope);
            Field(text, r.TimeCode);
            Field(text, r.Trophy);
        }
        return text.ToString();
    }

    /// <summary>id~level~… for every known friend, in the order they were asked for.</summary>
    public static string FriendsLevels(IReadOnlyList<string> asked, IReadOnlyList<PlayerLevel> known)
    {
        var levels = known.ToDictionary(k => k.Player, k => k.Level, StringComparer.Ordinal);
        var text = new StringBuilder();
        foreach (var id in asked)
        {
            if (levels.TryGetValue(id, out var level))
            {
                text.Append(id).Append('~');
                Field(text, level);
            }
        }
        return text.ToString();
    }

    /// <summary>The length in bytes of <see cref="WriteRankedScores"/>'s answer.</summary>
    public static int RankedScoresLength(ReadOnlySpan<RankedTime> places, ReadOnlySpan<int> ranks)
    {
        if (places.Length == 0)
        {
            return 1;
        }
        var length = Digits(places.Length) + 1;
        for (var i = 0; i < places.Length; i++)
        {
            length += Digits(ranks[i]) + places[i].Player.Length + Digits(places[i].TimeCode) + Digits(places[i].Trophy) + 4;
        }
        return length;
    }

    /// <summary>
    /// count~rank~id~time~trophy~… in rank order ("0" when there are none), written as UTF-8 into
    /// <paramref name="into"/>, which must hold <see cref="RankedScoresLength"/> bytes; returns how many it wrote.
    /// </summary>
    public static int WriteRankedScores(Span<byte> into, ReadOnlySpan<RankedTime> places, ReadOnlySpan<int> ranks)
    {
        if (places.Length == 0)
        {
            into[0] = (byte)'0';
            return 1;
        }
        var length = Write(into, 0, places.Length);
        for (var i = 0; i < places.Length; i++)
        {
            length = Write(into, length, ranks[i]);
            // ids are decimal digits, one byte each
            length += Encoding.UTF8.GetBytes(places[i].Player.Span, into[length..]);
            into[length++] = (byte)'~';
            length = Write(into, length, places[i].TimeCode);
            length = Write(into, length, places[i].Trophy);
        }
        return length;
    }

    // writes a number and its "~"; returns the new length
    private static int Write(Span<byte> buffer, int length, int value)
    {
        value.TryFormat(buffer[length..], out var written, default, CultureInfo.InvariantCulture);
        length += written;
        buffer[length] = (byte)'~';
        return length + 1;
    }

    // the numbers written are never negative
    private static int Digits(int value)
    {
        var digits = 1;
        while (value >= 10)
        {
            value /= 10;
            digits++;
        }
        return digits;
    }

    /// <summary>count~(ID=…)(From=…)(Type=…)(Quanity=…)~… with the key spelled as the game reads it.</summary>
    public static string GiftList(IReadOnlyList<Gift> gifts)
    {
        var text = new StringBuilder().Append(gifts.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var gift in gifts)
        {
            text.Append(CultureInfo.InvariantCulture, $"~(ID={gift.Id})(From={gift.From})(Type={gift.Type})(Quanity={gift.Quantity})");
        }
        return text.ToString();
    }

    /// <summary>The answer "OK".</summary>
    public static readonly ReadOnlyMemory<byte> Ok = "OK"u8.ToArray();

    /// <summary>Sends a whole text answer of UTF-8 bytes, with its type and length.</summary>
    public static ValueTask WriteTextAsync(HttpResponse response, ReadOnlyMemory<byte> body)
    {
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body);
    }

    /// <summary>A single number.</summary>
    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static StringBuilder Start(int count, int capacity = 16)
    {
        var text = new StringBuilder(capacity).Append(count.ToString(CultureInfo.InvariantCulture));
        return count > 0 ? text.Append('~') : text;
    }

    private static void Field(StringBuilder text, int value) =>
        text.Append(CultureInfo.InvariantCulture, $"{value}~");
}
