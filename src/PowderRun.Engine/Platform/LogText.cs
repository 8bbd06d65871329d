using System.Globalization;
using System.Text;

namespace PowderRun.Engine.Platform;

/// <summary>
/// What the log may say about a text from outside (a server's answer): its length and a short,
/// printable start of it. A raw answer could hold NUL bytes, terminal escapes, line breaks that forge
/// log lines, or megabytes.
/// </summary>
public static class LogText
{
    /// <summary>The most characters of an answer shown in the log.</summary>
    public const int Shown = 40;

    /// <summary>For example <c>answer of 1 character: 4</c> or <c>answer of 20480 characters: ??garbage…</c>.</summary>
    public static string Describe(string? answer)
    {
        if (answer is null)
            return "no answer";
        var start = new StringBuilder(Math.Min(answer.Length, Shown) + 1);
        foreach (char c in answer.AsSpan(0, Math.Min(answer.Length, Shown)))
            start.Append(c is >= ' ' and <= '~' ? c : '?');
        if (answer.Length > Shown)
            start.Append('…');
        return string.Create(CultureInfo.InvariantCulture,
            $"answer of {answer.Length} character{(answer.Length == 1 ? "" : "s")}: {start}");
    }

    /// <summary>A log message made safe to write as one line: control characters shown as '?', at most 2,000 characters.</summary>
    public static string OneLine(string message)
    {
        const int most = 2000;
        var clean = message.Length > most ? message[..most] + "…" : message;
        foreach (char c in clean)
        {
            if (char.IsControl(c))
                return string.Create(clean.Length, clean, static (span, text) =>
                {
                    for (int i = 0; i < text.Length; i++)
                        span[i] = char.IsControl(text[i]) ? '?' : text[i];
                });
        }
        return clean;
    }
}
