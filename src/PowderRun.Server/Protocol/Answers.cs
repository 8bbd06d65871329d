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

    /// <summary>count~rank~id~time~trophy~… in rank order.</summary>
    public static string RankedScores(IReadOnlyList<Ranking.Place> places)
    {
        if (places.Count == 0)
        {
            return "0";
        }
        // a record is at most 4 + 20 + 10 + 1 characters and 4 separators
        var buffer = ArrayPool<char>.Shared.Rent(12 + places.Count * 40);
        try
        {
            var length = Write(buffer, 0, places.Count);
            foreach (var place in places)
            {
                length = Write(buffer, length, place.Rank);
                place.Entry.Player.CopyTo(buffer.AsSpan(length));
                length += place.Entry.Player.Length;
                buffer[length++] = '~';
                length = Write(buffer, length, place.Entry.TimeCode);
                length = Write(buffer, length, place.Entry.Trophy);
            }
            return new string(buffer, 0, length);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    // writes a number and its "~"; returns the new length
    private static int Write(char[] buffer, int length, int value)
    {
        value.TryFormat(buffer.AsSpan(length), out var written, default, CultureInfo.InvariantCulture);
        length += written;
        buffer[length] = '~';
        return length + 1;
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
