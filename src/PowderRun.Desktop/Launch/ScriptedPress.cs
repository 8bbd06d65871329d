using System.Globalization;
using PowderRun.Engine.Input;

namespace PowderRun.Desktop.Launch;

/// <summary>A key pressed for one frame at a time into the run, from <c>--press SECONDS:KEY</c> (smoke tests and screenshots).</summary>
internal readonly record struct ScriptedPress(double Seconds, Key Key)
{
    public static bool TryParse(string text, out ScriptedPress press)
    {
        press = default;
        int colon = text.IndexOf(':');
        if (colon <= 0
            || !double.TryParse(text.AsSpan(0, colon), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            || !(seconds >= 0) || double.IsInfinity(seconds)
            || !Enum.TryParse(text.AsSpan(colon + 1), ignoreCase: true, out Key key)
            || !Enum.IsDefined(key) || int.TryParse(text.AsSpan(colon + 1), out _))
            return false;
        press = new ScriptedPress(seconds, key);
        return true;
    }
}
