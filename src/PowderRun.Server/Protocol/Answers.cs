using System.Buffers.Text;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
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
        // one check of the room for the whole answer, then writes without a check each
        if (into.Length < MostRankedScoresBytes(order.Length) || ranks.Length < order.Length)
        {
            throw new ArgumentException("the answer needs more room than it was given", nameof(into));
        }
        ref var start = ref MemoryMarshal.GetReference(into);
        var length = Write(ref start, 0, (uint)order.Length);
        for (var i = 0; i < order.Length; i++)
        {
            ref readonly var entry = ref times[order[i]];
            length = Write(ref start, length, (uint)ranks[i]);
            // ids are checked decimal digits of at most 20, one byte each
            var id = entry.Player.Span;
            if (id.Length > PlayerKey.MaxDigits)
            {
                throw new ArgumentException("an id is longer than the answer has room for", nameof(times));
            }
            CopyDigits(id, ref Unsafe.Add(ref start, length));
            length += id.Length;
            Unsafe.Add(ref start, length++) = (byte)'~';
            length = Write(ref start, length, (uint)entry.TimeCode);
            length = Write(ref start, length, (uint)entry.Trophy);
        }
        return length;
    }

    // an id's digits as bytes, eight at a time where it has eight (the last eight overlapping the ones before)
    private static void CopyDigits(ReadOnlySpan<char> id, ref byte into)
    {
        if (id.Length < 8 || !Vector128.IsHardwareAccelerated)
        {
            for (var i = 0; i < id.Length; i++)
            {
                Unsafe.Add(ref into, i) = (byte)id[i];
            }
            return;
        }
        ref var chars = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(id));
        for (var i = 0; ; i += 8)
        {
            var at = Math.Min(i, id.Length - 8);
            var eight = Vector128.LoadUnsafe(ref chars, (nuint)at);
            Vector128.Narrow(eight, eight).GetLower().StoreUnsafe(ref into, (nuint)at);
            if (at == id.Length - 8)
            {
                return;
            }
        }
    }

    // writes a number (never negative) and its "~" at a place known to have room for 10 digits and
    // the "~"; returns the new length. Ranks, times and trophies mostly have one to three digits.
    private static int Write(ref byte buffer, int length, uint number)
    {
        ref var at = ref Unsafe.Add(ref buffer, length);
        if (number < 10)
        {
            at = (byte)('0' + number);
            Unsafe.Add(ref at, 1) = (byte)'~';
            return length + 2;
        }
        if (number < 100)
        {
            at = (byte)('0' + number / 10);
            Unsafe.Add(ref at, 1) = (byte)('0' + number % 10);
            Unsafe.Add(ref at, 2) = (byte)'~';
            return length + 3;
        }
        if (number < 1000)
        {
            at = (byte)('0' + number / 100);
            Unsafe.Add(ref at, 1) = (byte)('0' + number / 10 % 10);
            Unsafe.Add(ref at, 2) = (byte)('0' + number % 10);
            Unsafe.Add(ref at, 3) = (byte)'~';
            return length + 4;
        }
        Utf8Formatter.TryFormat(number, MemoryMarshal.CreateSpan(ref at, MaxNumber), out var written);
        Unsafe.Add(ref at, written) = (byte)'~';
        return length + written + 1;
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

    /// <summary>count~friend~friend… of the gifts just made ("0" when none).</summary>
    public static string SentGifts(IReadOnlyList<SentGift> gifts)
    {
        var text = new StringBuilder().Append(gifts.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var gift in gifts)
        {
            text.Append('~').Append(gift.To);
        }
        return text.ToString();
    }

    /// <summary>count~friend~seconds~… : the friends sent a try lately, and the seconds until the next may go ("0" when none).</summary>
    public static string TriesSent(IReadOnlyList<SentTry> sent, DateTimeOffset now, TimeSpan cooldown)
    {
        var text = new StringBuilder().Append(sent.Count.ToString(CultureInfo.InvariantCulture));
        foreach (var one in sent)
        {
            var seconds = Math.Max(1, (long)Math.Ceiling((one.At + cooldown - now).TotalSeconds));
            text.Append('~').Append(one.To).Append('~').Append(seconds.ToString(CultureInfo.InvariantCulture));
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
