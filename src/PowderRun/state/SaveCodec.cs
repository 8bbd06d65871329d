using System.Globalization;
using System.Text;

namespace PowderRun.State;

/// <summary>The value texts of the saved game: lists joined by "~" and date-times as tick counts.</summary>
public static class SaveCodec
{
    /// <summary>Each entry's decimal text followed by "~" (0, 105, 48, 0 give "0~105~48~0~").</summary>
    public static string ListText(int[] values, int count)
    {
        var text = new StringBuilder(count * 3);
        int n = Math.Min(count, values.Length);
        for (int i = 0; i < n; i++)
            text.Append(values[i].ToString(CultureInfo.InvariantCulture)).Append('~');
        return text.ToString();
    }

    /// <summary>
    /// Fills <paramref name="target"/> from a list text: piece i sets entry i. Empty pieces, pieces that
    /// are not decimal integers and pieces past the end of the array leave entries as they are.
    /// </summary>
    public static void ReadList(string text, int[] target)
    {
        string[] pieces = text.Split('~');
        int n = Math.Min(pieces.Length, target.Length);
        for (int i = 0; i < n; i++)
        {
            if (pieces[i].Length != 0 && TryParseInt(pieces[i], out int value))
                target[i] = value;
        }
    }

    /// <summary>True when the text is a decimal integer, as an integer value is saved.</summary>
    public static bool IsInt(string text) => TryParseInt(text, out _);

    /// <summary>True when the text is a tick count a date-time can hold.</summary>
    public static bool IsTicks(string text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ticks)
        && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks;

    /// <summary>True when every piece of a list text is empty or a decimal integer.</summary>
    public static bool IsList(string text)
    {
        foreach (var piece in text.Split('~'))
        {
            if (piece.Length != 0 && !TryParseInt(piece, out _))
                return false;
        }
        return true;
    }

    /// <summary>A decimal integer text (optional leading minus), culture-proof.</summary>
    public static bool TryParseInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static string TicksText(DateTime time) => time.Ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The date-time of a tick-count text; a text that does not parse, or ticks no date-time can hold,
    /// give tick 0, a time long past.
    /// </summary>
    public static DateTime ParseTicks(string? text)
    {
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ticks))
            return new DateTime(0);
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            return new DateTime(0);
        return new DateTime(ticks);
    }
}
