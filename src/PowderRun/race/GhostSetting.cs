using PowderRun.Engine.Platform;

namespace PowderRun.Race;

/// <summary>Whether races show the kept best run's ghost; kept in the settings store beside the saved game.</summary>
public static class GhostSetting
{
    public const string Key = "Ghosts";

    public static bool IsOn(ISettingsStore settings) => settings.GetString(Key) != "0";

    public static void Set(ISettingsStore settings, bool on)
    {
        settings.SetString(Key, on ? "1" : "0");
        settings.Save();
    }
}
