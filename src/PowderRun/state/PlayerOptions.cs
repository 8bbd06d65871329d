using PowderRun.Engine.Platform;

namespace PowderRun.State;

/// <summary>
/// The player's look and control choices: the high-contrast palette, larger text and the race's key and
/// pad bindings. Kept in the plain settings store beside the saved game, read when the game starts.
/// </summary>
public static class PlayerOptions
{
    public const string HighContrastKey = "Options.HighContrast";
    public const string LargeTextKey = "Options.LargeText";

    /// <summary>How much larger the larger text is.</summary>
    public const float LargeTextScale = 1.25f;

    public static bool HighContrast;

    public static bool LargeText;

    public static ControlBindings Bindings = new();

    /// <summary>The factor every text size is multiplied by.</summary>
    public static float TextScale => LargeText ? LargeTextScale : 1f;

    public static void Load(ISettingsStore store, ILog? log)
    {
        HighContrast = ReadSwitch(store, HighContrastKey, log);
        LargeText = ReadSwitch(store, LargeTextKey, log);
        Bindings = ControlBindings.Load(store, log);
    }

    public static void Save(ISettingsStore store)
    {
        store.SetString(HighContrastKey, HighContrast ? "1" : "0");
        store.SetString(LargeTextKey, LargeText ? "1" : "0");
        Bindings.Save(store);
        store.Save();
    }

    public static void ResetToDefaults()
    {
        HighContrast = false;
        LargeText = false;
        Bindings = new ControlBindings();
    }

    private static bool ReadSwitch(ISettingsStore store, string key, ILog? log)
    {
        switch (store.GetString(key))
        {
            case null or "0":
                return false;
            case "1":
                return true;
            case var other:
                log?.Warning($"Options: the saved value of {key} (\"{other}\") is not 0 or 1; using off");
                return false;
        }
    }
}
