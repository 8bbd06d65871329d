using PowderRun.Engine;
using PowderRun.Engine.Platform;

namespace PowderRun.State;

// Load and save of the enciphered saved game.
public static partial class GlobalVars
{
    /// <summary>Reads the saved game from the engine's settings store.</summary>
    public static void Load()
    {
        var services = GameHost.Current.Services;
        Load(services.Settings, services.Log);
    }

    /// <summary>Writes the saved game to the engine's settings store and persists it.</summary>
    public static void Save()
    {
        var services = GameHost.Current.Services;
        Save(services.Settings, services.Log);
    }

    /// <summary>The enciphered saved game over <paramref name="settings"/>, with the deployed password and salt.</summary>
    public static EncryptedStore OpenSaveStore(ISettingsStore settings, ILog log)
    {
        var deployment = DeploymentSettings.Current;
        return new EncryptedStore(settings, deployment.SavePassword, deployment.SaveSalt, log);
    }

    /// <summary>
    /// Reads every saved key into the fields. Absent keys give their defaults; timestamps keep their
    /// value when absent; a value that cannot be deciphered counts as absent.
    /// </summary>
    public static void Load(ISettingsStore settings, ILog log)
    {
        Times = new int[Levels + 1];
        Trophies = new int[Levels + 1];
        var store = OpenSaveStore(settings, log);

        if (store.GetString(SaveKeys.NextTryTimeStamp) is { } nextTry)
            NextTryTimeStamp = SaveCodec.ParseTicks(nextTry);

        CurrentLevel = store.GetInt(SaveKeys.CurrentLevel, 1);
        MaxLives = store.GetInt(SaveKeys.MaxLives, 3);
        Lives = store.GetInt(SaveKeys.Lives, 5);
        DailyBonusReady = store.GetBool(SaveKeys.DailyBonusReady, false);
        FirstTimeBonus = store.GetBool(SaveKeys.FirstTimeBonus, true);
        Music = store.GetInt(SaveKeys.Music, 1);
        Sound = store.GetInt(SaveKeys.Sound, 1);

        if (store.GetString(SaveKeys.NextBonus) is { } nextBonus)
            NextDailyBonusTimeStamp = SaveCodec.ParseTicks(nextBonus);

        MusicVolume = Music;
        SoundVolume = Sound;

        if (store.GetString(SaveKeys.Trophies) is { } trophies)
            SaveCodec.ReadList(trophies, Trophies);
        if (store.GetString(SaveKeys.Times) is { } times)
            SaveCodec.ReadList(times, Times);
    }

    /// <summary>Writes every saved key from the fields and asks the store to persist.</summary>
    public static void Save(ISettingsStore settings, ILog log)
    {
        var store = OpenSaveStore(settings, log);
        store.SetInt(SaveKeys.Music, Music);
        store.SetInt(SaveKeys.Sound, Sound);
        store.SetInt(SaveKeys.MaxLives, MaxLives);
        store.SetInt(SaveKeys.Lives, Lives);
        store.SetBool(SaveKeys.DailyBonusReady, DailyBonusReady);
        store.SetBool(SaveKeys.FirstTimeBonus, FirstTimeBonus);
        store.SetInt(SaveKeys.CurrentLevel, CurrentLevel);
        store.SetString(SaveKeys.NextTryTimeStamp, SaveCodec.TicksText(NextTryTimeStamp));
        store.SetString(SaveKeys.NextBonus, SaveCodec.TicksText(NextDailyBonusTimeStamp));

        string times = SaveCodec.ListText(Times, Levels + 1);
        if (times.Length != 0)
            store.SetString(SaveKeys.Times, times);
        string trophies = SaveCodec.ListText(Trophies, Levels + 1);
        if (trophies.Length != 0)
            store.SetString(SaveKeys.Trophies, trophies);

        store.Save();
    }
}
