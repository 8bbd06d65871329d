using System.Buffers;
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
    /// count~rank~id~time~trophy~… in rank order ("0" when there are none), written as UTF-8 straight
    /// into <paramref name="into"/>, exactly <see cref="RankedScoresLength"/> bytes.
    /// </summary>
    public static void WriteRankedScores(IBufferWriter<byte> into, ReadOnlySpan<RankedTime> places, ReadOnlySpan<int> ranks)
    {
        if (places.Length == 0)
        {
            into.Write("0"u8);
            return;
        }
        into.Advance(Write(into.GetSpan(MaxRecord), 0, places.Length));
        for (var i = 0; i < places.Length; i++)
        {
            var span = into.GetSpan(MaxRecord);
            var length = Write(span, 0, ranks[i]);
            // ids are decimal digits, one byte each
            foreach (var c in places[i].Player.Span)
            {
                span[length++] = (byte)c;
            }
            span[length++] = (byte)'~';
            length = Write(span, length, places[i].TimeCode);
            length = Write(span, length, places[i].Trophy);
            into.Advance(length);
        }
    }

    // rank, time and trophy of up to 11 characters each, a 20-digit id and 4 separators
    private const int MaxRecord = 3 * 11 + 20 + 4;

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
