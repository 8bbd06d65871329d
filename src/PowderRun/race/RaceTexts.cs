/*
 * Looks up clock and number texts in two tables filled when the type is initialised, and formats a
 * new string only for values outside them.
 */
using System.Globalization;

namespace PowderRun.Race;

/// <summary>The HUD's texts, made once: a running race formats no string.</summary>
internal static class RaceTexts
{
    private const int CachedMinutes = 10;
    private const int CachedNumbers = 100;

    private static readonly string[] s_clock = BuildClock();
    private static readonly string[] s_numbers = BuildNumbers();

    /// <summary>A clock reading with "{0}:{1:00}".</summary>
    public static string Clock(int minutes, int seconds) =>
        (uint)minutes < CachedMinutes && (uint)seconds < 60
            ? s_clock[minutes * 60 + seconds]
            : string.Format(CultureInfo.InvariantCulture, UI_SkierStats.DisplayTime, minutes, seconds);

    /// <summary>
    /// The cast turns a negative value into a huge unsigned one, so a single comparison sends both
    /// -1 and 100 to the formatting path.
    /// </summary>
    public static string Number(int value) =>
        (uint)value < CachedNumbers ? s_numbers[value] : value.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildClock()
    {
        var texts = new string[CachedMinutes * 60];
        // Index i is a total in seconds: 125 holds minute 2, second 5, matching the index that
        // Clock computes.
        for (int i = 0; i < texts.Length; i++)
            texts[i] = string.Format(CultureInfo.InvariantCulture, UI_SkierStats.DisplayTime, i / 60, i % 60);
        return texts;
    }

    private static string[] BuildNumbers()
    {
        var texts = new string[CachedNumbers];
        for (int i = 0; i < texts.Length; i++)
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
