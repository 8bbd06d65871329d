using System.Buffers.Text;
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

    /// <summary>The most bytes <see cref="WriteRankedScores"/> writes for <paramref name="places"/> places.</summary>
    public static int MostRankedScoresBytes(int places) => MaxNumber + 1 + places * MaxRecord;

    // rank, time and trophy of up to 10 digits each, a 20-digit id and 4 separators
    private const int MaxNumber = 10;
    private const int MaxRecord = 3 * MaxNumber + 20 + 4;

    /// <summary>
    /// count~rank~id~time~trophy~… in rank order ("0" when there are none), written as UTF-8 into
    /// <paramref name="into"/>, which must hold <see cref="MostRankedScoresBytes"/>; the entries are
    /// <paramref name="times"/> in the <paramref name="order"/> and with the <paramref name="ranks"/>
    /// of a ranking. Returns how many bytes it wrote.
    /// </summary>
    public static int WriteRankedScores(Span<byte> into, ReadOnlySpan<RankedTime> times, ReadOnlySpan<int> order,
        ReadOnlySpan<int> ranks)
    {
        if (order.Length == 0)
        {
            into[0] = (byte)'0';
            return 1;
        }
        var length = Write(into, 0, order.Length);
        for (var i = 0; i < order.Length; i++)
        {
            ref readonly var entry = ref times[order[i]];
            length = Write(into, length, ranks[i]);
            // ids are checked decimal digits, one byte each
            Ascii.FromUtf16(entry.Player.Span, into[length..], out var written);
            length += written;
            into[length++] = (byte)'~';
            length = Write(into, length, entry.TimeCode);
            length = Write(into, length, entry.Trophy);
        }
        return length;
    }

    // writes a number (never negative) and its "~"; returns the new length. Ranks, times and
    // trophies mostly have one to three digits.
    private static int Write(Span<byte> buffer, int length, int value)
    {
        var number = (uint)value;
        if (number < 10)
        {
            buffer[length] = (byte)('0' + number);
        }
        else if (number < 100)
        {
            buffer[length++] = (byte)('0' + number / 10);
            buffer[length] = (byte)('0' + number % 10);
        }
        else if (number < 1000)
        {
            buffer[length++] = (byte)('0' + number / 100);
            buffer[length++] = (byte)('0' + number / 10 % 10);
            buffer[length] = (byte)('0' + number % 10);
        }
        else
        {
            Utf8Formatter.TryFormat(number, buffer[length..], out var written);
            length += written - 1;
        }
        buffer[length + 1] = (byte)'~';
        return length + 2;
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
