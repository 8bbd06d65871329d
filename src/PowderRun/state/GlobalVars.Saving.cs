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

    /// <summary>Saves as <see cref="Save()"/> does, the file written off the frame (for a save mid-play).</summary>
    public static void SaveInBackground()
    {
        var services = GameHost.Current.Services;
        Save(services.Settings, services.Log, background: true);
    }

    /// <summary>The enciphered saved game over <paramref name="settings"/>, with the deployed password and salt.</summary>
    public static EncryptedStore OpenSaveStore(ISettingsStore settings, ILog log)
    {
        var deployment = DeploymentSettings.Current;
        return new EncryptedStore(settings, deployment.SavePassword, deployment.SaveSalt, log);
    }

    /// <summary>
    /// Reads every saved key into the fields. Absent keys give their defaults; timestamps keep their
    /// value when absent. A value that is there but cannot be read whole is taken from the backup of the
    /// last good save when it has it, else read as far as it can be (a value that does not decipher counts
    /// as absent); the saved file is then kept aside before anything is written over it, and
    /// <see cref="SaveProblem"/> tells the player.
    /// </summary>
    public static void Load(ISettingsStore settings, ILog log)
    {
        Times = new int[Levels + 1];
        Trophies = new int[Levels + 1];
        var store = OpenSaveStore(settings, log);
        var reader = new SaveReader(store, settings.Backup);

        if (reader.Read(SaveKeys.NextTryTimeStamp, SaveCodec.IsTicks) is { } nextTry)
            NextTryTimeStamp = SaveCodec.ParseTicks(nextTry);

        CurrentLevel = OpenSlopes(reader.ReadInt(SaveKeys.CurrentLevel, 1), log);
        MaxLives = reader.ReadInt(SaveKeys.MaxLives, 3);
        Lives = reader.ReadInt(SaveKeys.Lives, 5);
        DailyBonusReady = reader.ReadBool(SaveKeys.DailyBonusReady, false);
        FirstTimeBonus = reader.ReadBool(SaveKeys.FirstTimeBonus, true);
        Music = reader.ReadInt(SaveKeys.Music, 1);
        Sound = reader.ReadInt(SaveKeys.Sound, 1);

        if (reader.Read(SaveKeys.NextBonus, SaveCodec.IsTicks) is { } nextBonus)
            NextDailyBonusTimeStamp = SaveCodec.ParseTicks(nextBonus);

        MusicVolume = Music;
        SoundVolume = Sound;

        if (reader.Read(SaveKeys.Trophies, SaveCodec.IsList) is { } trophies)
            SaveCodec.ReadList(trophies, Trophies);
        if (reader.Read(SaveKeys.Times, SaveCodec.IsList) is { } times)
            SaveCodec.ReadList(times, Times);

        NoteProblems(settings, reader, log);
    }

    // the slope after the last one is open once every slope is finished; a value past the real range
    // (an edited or damaged save) is brought back into it, since every sync sends that many slopes
    private static int OpenSlopes(int saved, ILog log)
    {
        int open = Math.Clamp(saved, 1, Levels + 1);
        if (open != saved)
            log.Warning($"saved game: open slopes {saved.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside 1 to {Levels + 1}; taken as {open.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return open;
    }

    // the player hears of each damaged save once: when its copy is kept aside, or the first time this run
    private static void NoteProblems(ISettingsStore settings, SaveReader reader, ILog log)
    {
        if (settings.BrokenFileKeptAt is { } broken && broken != s_reportedBrokenFile)
        {
            s_reportedBrokenFile = broken;
            SaveProblem = SaveProblems.UnreadableFile(settings.RestoredFromBackup);
        }
        NoteWriteProblem(settings);
        if (reader.Damaged.Count == 0)
            return;
        string? kept = settings.KeepCopyAside();
        log.Warning("saved game: cannot read " + string.Join(", ", reader.Damaged)
            + (reader.Restored.Count > 0 ? "; from the backup: " + string.Join(", ", reader.Restored) : "")
            + (kept is not null ? "; the file was kept as " + kept : ""));
        if (kept is null && s_reportedDamage)
            return;
        s_reportedDamage = true;
        SaveProblem = SaveProblems.DamagedValues(reader.Damaged, reader.Restored);
    }

    /// <summary>Writes every saved key from the fields and asks the store to persist.</summary>
    public static void Save(ISettingsStore settings, ILog log, bool background = false)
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

        // a problem of a write in the background is told at the next save
        if (background)
            store.SaveInBackground();
        else
            store.Save();
        NoteWriteProblem(settings);
    }

    // a store that cannot keep anything is told once a run, with its reason, beside any other problem
    private static void NoteWriteProblem(ISettingsStore settings)
    {
        if (settings.WriteProblem is not { } reason || s_reportedWriteProblem)
            return;
        s_reportedWriteProblem = true;
        string notKept = SaveProblems.NotKept(reason);
        SaveProblem = SaveProblem is null ? notKept : SaveProblem + "\n\n" + notKept;
    }
}
