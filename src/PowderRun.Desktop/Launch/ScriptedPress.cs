using System.Globalization;
using PowderRun.Engine.Input;

namespace PowderRun.Desktop.Launch;

/// <summary>A key pressed for one frame at a time into the run, from <c>--press SECONDS:KEY</c> (smoke tests and screenshots).</summary>
internal readonly record struct ScriptedPress(double Seconds, Key Key)
{
    // names the controls table writes that differ from the key's own
    private static readonly Dictionary<string, Key> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = Key.Escape,
        ["Return"] = Key.Enter,
    };

    /// <summary>Every key name <c>--press</c> takes.</summary>
    public static IEnumerable<string> KeyNames => Enum.GetNames<Key>().Concat(Aliases.Keys);

    public static bool TryParse(string text, out ScriptedPress press)
    {
        press = default;
        int colon = text.IndexOf(':');
        if (colon <= 0
            || !double.TryParse(text.AsSpan(0, colon), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            || !(seconds >= 0) || double.IsInfinity(seconds)
            || !TryKey(text[(colon + 1)..], out Key key))
            return false;
        press = new ScriptedPress(seconds, key);
        return true;
    }

    private static bool TryKey(string name, out Key key)
    {
        if (Aliases.TryGetValue(name, out key))
            return true;
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && !int.TryParse(name, out _);
    }
}
