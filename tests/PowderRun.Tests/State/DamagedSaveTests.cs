/*
 * Checks that a saved game with one bad value, or a file that can't be read at all, is recovered
 * through the backup copy. Tests share one path: SavePlayer saves a known game and returns its
 * Snapshot, Damage or a direct write spoils the file, the static state is reset, and a load
 * through GlobalVars must bring the game back. PlayARace then saves over the result, to show that
 * the recovered values last beyond the first load. GlobalVars is static, so the reset before a
 * load matters: without it, old values in memory would pass for loaded ones.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using PowderRun.Engine.Platform;
using PowderRun.Race;
using PowderRun.State;

namespace PowderRun.Tests.State;

/// <summary>A saved game with one damaged value: nothing else is lost, and the damaged file is kept.</summary>
[Collection(PlayerStateCollection.Name)]
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and
    /// leftover damaged or backup files can't upset the counts below.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("powderrun-damaged-save-").FullName;
    private readonly ListLog _log = new();
    private static readonly DateTime Start = new(2026, 1, 10, 12, 0, 0);

    private string FilePath => Path.Combine(_folder, "settings.json");

    /// <summary>
    /// Resets the static player state for the tests that follow. The delete is recursive because
    /// saves, backups and kept copies remain in the folder.
    /// </summary>
    public void Dispose()
    {
        GlobalVars.ResetToInitial(GlobalVars.LocalNow());
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Gives four rows per encrypted key: three kinds of damage with a backup present, and the
    /// changed character once more without one.
    /// </summary>
    public static TheoryData<string, string, bool> Damages()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var key in SaveKeys.Encrypted)
        {
            foreach (var how in new[] { "one character changed", "enciphered another way", "not its kind of value" })
            {
                data.Add(key, how, true);
            }
            data.Add(key, "one character changed", false);
        }
        return data;
    }

    [Theory, MemberData(nameof(Damages))]
    public void ADamagedValueLosesNothingElseAndTheFileIsKept(string key, string how, bool withBackup)
    {
        var before = SavePlayer();
        if (!withBackup)
            File.Delete(FilePath + ".bak");
        Damage(key, how);
        // Taken before the load, because the load and the race's saves replace the file; the kept
        // copy is compared with these bytes at the end.
        var damagedBytes = File.ReadAllBytes(FilePath);

        GlobalVars.ResetToInitial(Start);
        GlobalVars.Load(new FileSettingsStore(FilePath, _log), _log);
        Assert.NotNull(GlobalVars.SaveProblem);
        // Saves twice over the damaged file. The second load below then shows whether the
        // recovered values reached the disk or were only held in memory.
        PlayARace(slope: 12, timeCode: 139);
        GlobalVars.ResetToInitial(Start);
        GlobalVars.Load(new FileSettingsStore(FilePath, _log), _log);

        var after = Snapshot();
        // the race: a try spent, gold on slope 12 in 1:39, slope 13 opened
        var times = before[SaveKeys.Times].Split(',');
        var trophies = before[SaveKeys.Trophies].Split(',');
        times[12] = "139";
        trophies[12] = "3";
        // Starts from the game before the damage and changes only what the race changes, for
        // example lives from 4 to 3, so a loss in any other value shows up.
        var expected = new Dictionary<string, string>(before)
        {
            [SaveKeys.Lives] = (int.Parse(before[SaveKeys.Lives]) - 1).ToString(),
            [SaveKeys.CurrentLevel] = "13",
            [SaveKeys.Times] = string.Join(",", times),
            [SaveKeys.Trophies] = string.Join(",", trophies),
        };
        foreach (var (name, value) in expected)
        {
            // without a backup the damaged value itself may be gone; every other one is kept
            if (!withBackup && name == key)
                continue;
            Assert.True(value == after[name], $"{name} was {value} and is now {after[name]}");
        }
        // Two loads and two saves must leave exactly one kept copy, byte for byte the damaged
        // file.
        var kept = Assert.Single(Directory.GetFiles(_folder, "settings.json.damaged-*"));
        Assert.Equal(damagedBytes, File.ReadAllBytes(kept));
    }

    [Fact]
    public void TheProblemIsToldOnceAndNamesWhatCameFromTheBackup()
    {
        SavePlayer();
        Damage(SaveKeys.Times, "one character changed");
        var store = new FileSettingsStore(FilePath, _log);

        GlobalVars.Load(store, _log);
        var told = GlobalVars.SaveProblem;
        // Clearing the message stands for the player having seen it; the second load must not set
        // it again, nor make a second kept copy.
        GlobalVars.SaveProblem = null;
        // the title screen loads the saved game again before anything was saved
        GlobalVars.Load(store, _log);

        Assert.Equal("Part of your saved game was damaged. Taken from the backup copy: your best times. The damaged file was kept.", told);
        Assert.Null(GlobalVars.SaveProblem);
        Assert.Single(Directory.GetFiles(_folder, "settings.json.damaged-*"));
    }

    [Theory]
    [InlineData("half a file")]
    [InlineData("a folder in its place")]
    public void AnUnreadableFileStartsFromTheBackupAndIsTold(string damage)
    {
        var before = SavePlayer();
        if (damage == "half a file")
        {
            File.WriteAllText(FilePath, "{\"half a fi");
        }
        else
        {
            // The file has to go first, as a folder can't be created under a name a file holds.
            // The inner folder makes it non-empty, so a plain non-recursive delete would not
            // remove it.
            File.Delete(FilePath);
            Directory.CreateDirectory(Path.Combine(FilePath, "inside"));
        }

        GlobalVars.ResetToInitial(Start);
        GlobalVars.Load(new FileSettingsStore(FilePath, _log), _log);

        // Holds only because SavePlayer saves the same game twice, which makes the backup equal to
        // the lost file.
        Assert.Equal(before, Snapshot());
        Assert.StartsWith("Your saved game could not be read, so the backup copy", GlobalVars.SaveProblem);
        // what was in the way is kept aside, and the next race is saved where the file belongs
        Assert.Single(Directory.GetFileSystemEntries(_folder, "settings.json.broken-*"));
        PlayARace(slope: 12, timeCode: 139);
        GlobalVars.ResetToInitial(Start);
        GlobalVars.Load(new FileSettingsStore(FilePath, _log), _log);
        // Slope 12 was the open one, so finishing it opens 13.
        Assert.Equal(13, GlobalVars.CurrentLevel);
        Assert.Equal(139, GlobalVars.Times[12]);
    }

    // a player eleven slopes in, saved twice so that the backup holds the same game
    private Dictionary<string, string> SavePlayer()
    {
        GlobalVars.ResetToInitial(Start);
        // The arrays from the reset are longer than those a load gives back. Sizing them here
        // keeps the Snapshot before and after a load comparable.
        GlobalVars.Times = new int[GlobalVars.Levels + 1];
        GlobalVars.Trophies = new int[GlobalVars.Levels + 1];
        for (int slope = 1; slope <= 11; slope++)
        {
            GlobalVars.Times[slope] = 40 + slope;
            // Cycles through 2, 3, 1 for slopes 1, 2, 3, so a list shifted by one entry would not
            // compare equal.
            GlobalVars.Trophies[slope] = 1 + slope % 3;
        }
        GlobalVars.CurrentLevel = 12;
        // Lives, the music switch, both bonus flags and both timestamps differ from a fresh start,
        // so a value that fell back to its default is noticed.
        GlobalVars.Lives = 4;
        GlobalVars.MaxLives = 3;
        GlobalVars.DailyBonusReady = true;
        GlobalVars.FirstTimeBonus = false;
        GlobalVars.Music = 0;
        GlobalVars.Sound = 1;
        GlobalVars.NextTryTimeStamp = Start.AddMinutes(7);
        GlobalVars.NextDailyBonusTimeStamp = Start.AddHours(3);
        var store = new FileSettingsStore(FilePath, _log);
        GlobalVars.Save(store, _log);
        GlobalVars.Save(store, _log);
        return Snapshot();
    }

    // what a race does to the saved game: a try spent and saved at the start, the result saved at the finish
    private void PlayARace(int slope, int timeCode)
    {
        var store = new FileSettingsStore(FilePath, _log);
        GlobalVars.Lives -= 1;
        GlobalVars.Save(store, _log);
        // ScoreRun changes the two arrays in place but reports the open slope through the ref
        // local, which must be copied back before the second save.
        int current = GlobalVars.CurrentLevel;
        RaceRules.ScoreRun(GlobalVars.Trophies, GlobalVars.Times, ref current, slope, missed: 0, timeCode);
        GlobalVars.CurrentLevel = current;
        GlobalVars.Save(store, _log);
    }

    private void Damage(string key, string how)
    {
        var json = JsonNode.Parse(File.ReadAllText(FilePath))!.AsObject();
        // Names are enciphered in the file too. The cipher uses a fixed salt, so enciphering the
        // key again gives the very name stored there.
        string name = SaveCipher.Encipher(key);
        string value = json[name]!.GetValue<string>();
        // The changed character is the third from the end, which is never Base64 padding: an
        // ending "kAz8" becomes "kBz8" and the length stays the same. The last arm is enciphered
        // correctly, so it deciphers well and fails only when read as a number or list.
        json[name] = how switch
        {
            // a character of the last block: without a checksum in the format, only damage there is sure to show
            "one character changed" => value[..^3] + (value[^3] == 'A' ? 'B' : 'A') + value[^2..],
            "enciphered another way" => new EncryptedStore(new DictionaryStore(), "AnotherPassword1", "AnotherSalt", _log)
                .Encrypt(SaveCipher.Decipher(value)),
            _ => SaveCipher.Encipher(key is SaveKeys.Times or SaveKeys.Trophies ? "1~x~3~" : "many"),
        };
        // Written straight to the file and not through a store, so the backup stays as SavePlayer
        // left it.
        File.WriteAllText(FilePath, json.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>
    /// Reads the state in memory, not the file. Lists are joined from index 0, so after a split on
    /// commas the position is the slope number.
    /// </summary>
    private static Dictionary<string, string> Snapshot() => new()
    {
        [SaveKeys.Music] = GlobalVars.Music.ToString(),
        [SaveKeys.Sound] = GlobalVars.Sound.ToString(),
        [SaveKeys.MaxLives] = GlobalVars.MaxLives.ToString(),
        [SaveKeys.Lives] = GlobalVars.Lives.ToString(),
        [SaveKeys.DailyBonusReady] = GlobalVars.DailyBonusReady.ToString(),
        [SaveKeys.FirstTimeBonus] = GlobalVars.FirstTimeBonus.ToString(),
        [SaveKeys.CurrentLevel] = GlobalVars.CurrentLevel.ToString(),
        [SaveKeys.NextTryTimeStamp] = GlobalVars.NextTryTimeStamp.Ticks.ToString(),
        [SaveKeys.NextBonus] = GlobalVars.NextDailyBonusTimeStamp.Ticks.ToString(),
        [SaveKeys.Times] = string.Join(",", GlobalVars.Times),
        [SaveKeys.Trophies] = string.Join(",", GlobalVars.Trophies),
    };

    /// <summary>
    /// Only there to construct an EncryptedStore, whose Encrypt returns the text directly, so there
    /// is nothing to save.
    /// </summary>
    private sealed class DictionaryStore : SettingsStoreBase
    {
        public override void Save()
        {
        }
    }
}
