using System.Globalization;
using PowderRun.Engine;

namespace ZEMGS;

/// <summary>The game's debug messages, written to the platform's log as information.</summary>
public sealed class DLog : Component
{
    public static void Log(string Message) => GameHost.Current?.Services.Log.Info(Message ?? "");

    public static void Log(int Message) => Log(Message.ToString(CultureInfo.InvariantCulture));

    /// <summary>A debug message that names players (an answer listing friends, an id): only a verbose log keeps it.</summary>
    public static void Detail(string Message) => GameHost.Current?.Services.Log.Detail(Message ?? "");
}
