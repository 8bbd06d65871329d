using System.Globalization;
using System.Text;

namespace PowderRun.Social;

/// <summary>The three list forms the game server's requests use.</summary>
public static class ProtocolLists
{
    /// <summary>Every item followed by "~": 11 and 22 give "11~22~"; no items give "".</summary>
    public static string Tilde(IEnumerable<string> items)
    {
        var text = new StringBuilder();
        foreach (var item in items)
        {
            text.Append(item).Append('~');
        }
        return text.ToString();
    }

    /// <summary>Numbers as a tilde list, written in the invariant culture.</summary>
    public static string Tilde(IEnumerable<int> items) =>
        Tilde(items.Select(item => item.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Every item in "'" and followed by "~": "'11'~'22'~".</summary>
    public static string QuotedTilde(IEnumerable<string> items)
    {
        var text = new StringBuilder();
        foreach (var item in items)
        {
            text.Append('\'').Append(item).Append("'~");
        }
        return text.ToString();
    }

    /// <summary>Every item in "'", separated by "~" with none after the last: "'11'~'22'".</summary>
    public static string JoinedQuoted(IEnumerable<string> items) =>
        string.Join("~", items.Select(item => "'" + item + "'"));
}
