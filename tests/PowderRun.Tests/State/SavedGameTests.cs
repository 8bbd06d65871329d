/*
 * Pins down the saved game's format and how GlobalVars.Load treats odd content. SetSampleState
 * fills the static state and SampleTexts holds the same game as plain stored texts, so saving is
 * checked against the texts and loading against the state. Fixtures are enciphered by SaveCipher
 * and not by the game's own code, which keeps the two sides independent. Tests run against an
 * in-memory store, except two that go through a real file. A test that saves and then loads resets
 * the state in between, as the values would otherwise still be in memory.
 */
using System.Globalization;
using PowderRun.Engine.Platform;
using PowderRun.State;

namespace PowderRun.Tests.State;

[Collection(PlayerStateCollection.Name)]
public class SavedGameTests : IDisposable
{
    /// <summary>
    /// A fixed clock, so defaults that are counted from the time of the reset can be compared
    /// exactly.
    /// </summary>
    private static readonly DateTime s_start = new(2026, 3, 14, 9, 30, 0);
    private readonly DictionarySettingsStore _store = new();
    private readonly ListLog _log = new();

    /// <summary>
    /// Runs before each test case, since xUnit creates a new instance for each; Dispose does the
    /// same afterwards for other tests that use the static state.
    /// </summary>
    public SavedGameTests() => GlobalVars.ResetToInitial(s_start);

    public void Dispose() => GlobalVars.ResetToInitial(s_start);

    [Fact]
    public void FirstStartWithAnEmptyStoreGivesTheDefaults()
    {
        GlobalVars.Load(_store, _log);

        Assert.Equal(1, GlobalVars.CurrentLevel);
        Assert.Equal(3, GlobalVars.MaxLives);
        // A new game starts with 5 lives although MaxLives is 3, so MaxLives is no upper limit on
        // Lives here.
        Assert.Equal(5, GlobalVars.Lives);
        Assert.True(GlobalVars.FirstTimeBonus);
        Assert.False(GlobalVars.DailyBonusReady);
        Assert.Equal((1, 1), (GlobalVars.Music, GlobalVars.Sound));
        Assert.Equal((1f, 1f), (GlobalVars.MusicVolume, GlobalVars.SoundVolume));
        // Both waits count from the time given to the reset: 20 minutes for the next try, 20 hours
        // for the daily bonus.
        Assert.Equal(s_start.AddMinutes(20), GlobalVars.NextTryTimeStamp);
        Assert.Equal(s_start.AddHours(20), GlobalVars.NextDailyBonusTimeStamp);
        // A load leaves 251 entries, slopes 0 to 250, even when the store is empty and the initial
        // arrays were longer.
        Assert.Equal(new int[251], GlobalVars.Times);
        Assert.Equal(new int[251], GlobalVars.Trophies);
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// Must match SampleTexts value for value; change both together. The volumes are left alone on
    /// purpose of the checks that derive them from the switches.
    /// </summary>
    private static void SetSampleState()
    {
        GlobalVars.Music = 0;
        GlobalVars.Sound = 1;
        GlobalVars.MaxLives = 3;
        GlobalVars.Lives = 2;
        GlobalVars.DailyBonusReady = true;
        GlobalVars.FirstTimeBonus = false;
        GlobalVars.CurrentLevel = 4;
        // Given in ticks, the unit in which timestamps are stored. The second value lies
        // 720,000,000,000 ticks, or 20 hours, after this one.
        GlobalVars.NextTryTimeStamp = new DateTime(638760000000000000L);
        GlobalVars.NextDailyBonusTimeStamp = new DateTime(638760720000000000L);
        GlobalVars.Times = new int[251];
        GlobalVars.Trophies = new int[251];
        GlobalVars.Times[1] = 48;
        GlobalVars.Times[2] = 105;
        // Index 250 is the last one saved, so a loop that stops one short is caught.
        GlobalVars.Times[250] = 1234;
        GlobalVars.Trophies[1] = 3;
        GlobalVars.Trophies[2] = 2;
        GlobalVars.Trophies[250] = 1;
    }

    /// <summary>
    /// Builds the stored form of a list: 251 numbers, each followed by "~", the last one too.
    /// SampleList((1, 48), (2, 105)) begins "0~48~105~0~".
    /// </summary>
    private static string SampleList(params (int Index, int Value)[] set)
    {
        var values = new string[251];
        Array.Fill(values, "0");
        foreach (var (index, value) in set)
            values[index] = value.ToString(CultureInfo.InvariantCulture);
        return string.Concat(values.Select(v => v + "~"));
    }

    /// <summary>
    /// Flags are stored as "1" or "0" and timestamps as decimal ticks. The names are part of the
    /// format: renaming one here or in the game leaves existing saves without that value.
    /// </summary>
    private static Dictionary<string, string> SampleTexts() => new()
    {
        ["Music"] = "0",
        ["Sound"] = "1",
        ["MaxLives"] = "3",
        ["Lives"] = "2",
        ["DailyBonusReady"] = "1",
        ["FirstTimeBonus"] = "0",
        ["CurrentLevel"] = "4",
        ["NextTryTimeStamp"] = "638760000000000000",
        ["NextBonus"] = "638760720000000000",
        ["Times"] = SampleList((1, 48), (2, 105), (250, 1234)),
        ["Trophies"] = SampleList((1, 3), (2, 2), (250, 1)),
    };

    [Fact]
    public void SaveWritesTheKeyTableTextsEnciphered()
    {
        SetSampleState();
        GlobalVars.Save(_store, _log);

        // Compares whole dictionaries, so an extra or missing entry fails as well as a wrong text.
        Assert.Equal(SampleTexts(), SaveCipher.DecipherAll(_store.Entries));
        // The underlying store is flushed once per save, not once per value.
        Assert.Equal(1, _store.SaveCount);
        Assert.DoesNotContain(_store.Entries, e => e.Key.Contains("Music") || e.Value == "0");
    }

    [Fact]
    public void SaveUnderACommaDecimalCultureWritesTheSameTexts()
    {
        var previous = CultureInfo.CurrentCulture;
        // German formatting uses a comma for decimals and a point for thousands. Both the save and
        // the load below run under it, and the finally block restores the old culture so that
        // later code is not affected.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            SetSampleState();
            // A negative time checks that the minus sign survives both ways; it is the fourth
            // piece, as index 3.
            GlobalVars.Times[3] = -1000;
            GlobalVars.Save(_store, _log);
            var texts = SaveCipher.DecipherAll(_store.Entries);
            Assert.Equal("638760000000000000", texts["NextTryTimeStamp"]);
            Assert.StartsWith("0~48~105~-1000~0~", texts["Times"]);

            GlobalVars.ResetToInitial(s_start);
            GlobalVars.Load(_store, _log);
            Assert.Equal(-1000, GlobalVars.Times[3]);
            Assert.Equal(new DateTime(638760000000000000L), GlobalVars.NextTryTimeStamp);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void SavingTwiceGivesTheSameStoredTexts()
    {
        SetSampleState();
        GlobalVars.Save(_store, _log);
        // A copy is needed, because Entries is the live dictionary and the second save writes into
        // it; without the copy it would be compared with itself.
        var first = new Dictionary<string, string>(_store.Entries);
        GlobalVars.Save(_store, _log);

        Assert.Equal(first, _store.Entries);
        // Names are enciphered as well, so if they came out differently on each save, the second
        // one would add 11 new entries instead of replacing the old.
        Assert.Equal(11, _store.Entries.Count);
    }

    [Fact]
    public void SaveThenLoadKeepsEverySavedField()
    {
        SetSampleState();
        GlobalVars.Save(_store, _log);
        GlobalVars.ResetToInitial(s_start);
        GlobalVars.Load(_store, _log);

        Assert.Equal((0, 1, 3, 2), (GlobalVars.Music, GlobalVars.Sound, GlobalVars.MaxLives, GlobalVars.Lives));
        // No volume is stored. The load sets each from its switch, so Music 0 gives 0 and Sound 1
        // gives 1.
        Assert.Equal((0f, 1f), (GlobalVars.MusicVolume, GlobalVars.SoundVolume));
        Assert.True(GlobalVars.DailyBonusReady);
        Assert.False(GlobalVars.FirstTimeBonus);
        Assert.Equal(4, GlobalVars.CurrentLevel);
        Assert.Equal(new DateTime(638760000000000000L), GlobalVars.NextTryTimeStamp);
        Assert.Equal(new DateTime(638760720000000000L), GlobalVars.NextDailyBonusTimeStamp);
        Assert.Equal((1234, 1), (GlobalVars.Times[250], GlobalVars.Trophies[250]));
        Assert.Equal((48, 105, 3, 2), (GlobalVars.Times[1], GlobalVars.Times[2], GlobalVars.Trophies[1], GlobalVars.Trophies[2]));
        // A time code is minutes times 100 plus seconds, so 105 means 1:05 and not 105 seconds.
        Assert.Equal("1:05", GlobalVars.FormatTimeCode(GlobalVars.Times[2]));
    }

    [Fact]
    public void SaveFromTheInitialArraysWritesOnly251Entries()
    {
        // Before any load the arrays have 255 entries; the saved list still covers slopes 0 to 250.
        GlobalVars.Times[250] = 77;
        // Lies beyond the saved range and must leave no trace in the stored list.
        GlobalVars.Times[254] = 99;
        GlobalVars.Save(_store, _log);

        string times = SaveCipher.DecipherAll(_store.Entries)["Times"];
        Assert.Equal(SampleList((250, 77)), times);
    }

    /// <summary>
    /// Puts only the given keys into the store; a test that passes one key therefore also loads a
    /// game in which the others are absent.
    /// </summary>
    private void WriteFixture(Dictionary<string, string> texts)
    {
        foreach (var (key, value) in texts)
            _store.SetString(SaveCipher.Encipher(key), SaveCipher.Encipher(value));
    }

    [Fact]
    public void SaveOfAnEarlierVersionLoads()
    {
        // Saving and loading with the same changed cipher or format would still agree with each
        // other. This fixture doesn't change with the game's code, so it fails when existing saves
        // would become unreadable.
        WriteFixture(SampleTexts());
        GlobalVars.Load(_store, _log);

        Assert.Equal((0, 1, 3, 2, 4), (GlobalVars.Music, GlobalVars.Sound, GlobalVars.MaxLives, GlobalVars.Lives, GlobalVars.CurrentLevel));
        Assert.True(GlobalVars.DailyBonusReady);
        Assert.False(GlobalVars.FirstTimeBonus);
        Assert.Equal(638760000000000000L, GlobalVars.NextTryTimeStamp.Ticks);
        Assert.Equal(638760720000000000L, GlobalVars.NextDailyBonusTimeStamp.Ticks);
        Assert.Equal((48, 105, 1234), (GlobalVars.Times[1], GlobalVars.Times[2], GlobalVars.Times[250]));
        Assert.Equal((3, 2, 1), (GlobalVars.Trophies[1], GlobalVars.Trophies[2], GlobalVars.Trophies[250]));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void SaveFileOfAnEarlierVersionLoads()
    {
        string folder = Path.Combine(Path.GetTempPath(), "powderrun-old-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var entries = SampleTexts().ToDictionary(e => SaveCipher.Encipher(e.Key), e => SaveCipher.Encipher(e.Value));
            // An entry with a plain name and value outside the key table. The load has to pass
            // over it without a warning.
            entries["NextGiftingTimeStamp"] = "638760720000000000";
            string path = Path.Combine(folder, "settings.json");
            // The save file is a flat JSON object of enciphered names and values.
            File.WriteAllText(path, System.Text.Json.JsonSerializer.Serialize(entries));

            GlobalVars.Load(new FileSettingsStore(path, _log), _log);

            Assert.Equal((4, 2), (GlobalVars.CurrentLevel, GlobalVars.Lives));
            Assert.Equal((1234, 1), (GlobalVars.Times[250], GlobalVars.Trophies[250]));
            Assert.Equal(638760000000000000L, GlobalVars.NextTryTimeStamp.Ticks);
            Assert.Empty(_log.Warnings);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Pieces keep their position even when they can't be read: "0~3~x~2~" gives 0, 3, 0, 2, so the
    /// x becomes 0 and the 2 still lands at index 3. A last piece without a closing "~" counts too.
    /// </summary>
    [Theory]
    [InlineData("Times", "~~5~", new[] { 0, 0, 5, 0 })]
    [InlineData("Times", "48~105", new[] { 48, 105, 0, 0 })]
    [InlineData("Trophies", "0~3~x~2~", new[] { 0, 3, 0, 2 })]
    public void ShortOrOddListsFillOnlyTheEntriesTheyHave(string key, string text, int[] start)
    {
        WriteFixture(new() { [key] = text });
        GlobalVars.Load(_store, _log);

        int[] list = key == "Times" ? GlobalVars.Times : GlobalVars.Trophies;
        var expected = new int[251];
        start.CopyTo(expected, 0);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void ListWithMoreThan251PiecesKeepsTheFirst251()
    {
        // Each piece equals its index, from 0 to 299, so the comparison shows both that the list
        // is cut after 250 and that nothing has moved.
        WriteFixture(new() { ["Times"] = string.Concat(Enumerable.Range(0, 300).Select(i => i + "~")) });
        GlobalVars.Load(_store, _log);

        Assert.Equal(Enumerable.Range(0, 251), GlobalVars.Times);
    }

    /// <summary>
    /// Only whole numbers are read: "2.5" is not rounded and "1e3" is not taken as 1000. Numbers
    /// that do parse are kept without a range check for Lives and MaxLives, as 7 and -2 show.
    /// </summary>
    [Theory]
    [InlineData("Lives", "x", 5)]
    [InlineData("Lives", "", 5)]
    [InlineData("Lives", "2.5", 5)]
    [InlineData("Lives", "7", 7)]
    [InlineData("CurrentLevel", "1e3", 1)]
    [InlineData("MaxLives", "-2", -2)]
    public void IntegerKeysThatDoNotParseGiveTheirDefault(string key, string text, int expected)
    {
        WriteFixture(new() { [key] = text });
        GlobalVars.Load(_store, _log);

        int actual = key switch { "Lives" => GlobalVars.Lives, "CurrentLevel" => GlobalVars.CurrentLevel, _ => GlobalVars.MaxLives };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The open slope is held between 1 and 251, where 251 is one past the last slope: "252"
    /// becomes 251 and "0" becomes 1.
    /// </summary>
    [Theory]
    [InlineData("2147483647", 251)]
    [InlineData("252", 251)]
    [InlineData("0", 1)]
    [InlineData("-2147483648", 1)]
    public void OpenSlopesOutsideTheRealRangeAreBroughtIntoItAndNoted(string saved, int open)
    {
        WriteFixture(new() { ["CurrentLevel"] = saved });
        GlobalVars.Load(_store, _log);

        Assert.Equal(open, GlobalVars.CurrentLevel);
        // The warning has to quote the number as it was saved, not the corrected one.
        Assert.Contains(_log.Warnings, w => w.Contains(saved, StringComparison.Ordinal) && w.Contains("open slopes", StringComparison.Ordinal));
        // the sync sends the slopes below the open one, which the lists hold
        var sync = PowderRun.Social.GameServerRequests.ScoresSync("http://127.0.0.1/", "55", GlobalVars.CurrentLevel, GlobalVars.Times, GlobalVars.Trophies);
        // With 251 open the count is 250, the last index of the lists; with 1 open it is 0. The
        // closing "&" keeps a longer number from matching.
        Assert.Contains($"Count={open - 1}&", sync);
    }

    /// <summary>
    /// The text is read as an integer and compared with 1, so 2 and -1 are false although they are
    /// not zero, and the word "true" gives the default, false.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("0", false)]
    [InlineData("2", false)]
    [InlineData("-1", false)]
    [InlineData("true", false)]
    public void BooleansAreTrueExactlyForOne(string text, bool expected)
    {
        WriteFixture(new() { ["DailyBonusReady"] = text });
        GlobalVars.Load(_store, _log);

        Assert.Equal(expected, GlobalVars.DailyBonusReady);
    }

    /// <summary>
    /// This flag defaults to true, unlike DailyBonusReady, so here a text that can't be read is
    /// told apart from a stored 0.
    /// </summary>
    [Theory]
    [InlineData("yes", true)]
    [InlineData("", true)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void FirstTimeBonusThatIsNotAnIntegerGivesItsDefault(string text, bool expected)
    {
        WriteFixture(new() { ["FirstTimeBonus"] = text });
        GlobalVars.Load(_store, _log);
        Assert.Equal(expected, GlobalVars.FirstTimeBonus);
    }

    /// <summary>
    /// Unlike a missing timestamp, which keeps the reset's wait, one that deciphers but can't be
    /// used becomes tick 0, so the wait is already over. "-1" is a number but below the range of
    /// DateTime, and the 20-digit one overflows a long.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("-1")]
    [InlineData("99999999999999999999")]
    public void TimestampThatDoesNotParseIsLongPast(string text)
    {
        WriteFixture(new() { ["NextTryTimeStamp"] = text, ["NextBonus"] = text });
        GlobalVars.Load(_store, _log);

        Assert.Equal(0L, GlobalVars.NextTryTimeStamp.Ticks);
        Assert.Equal(0L, GlobalVars.NextDailyBonusTimeStamp.Ticks);
    }

    /// <summary>
    /// The values break at different stages: text that is not Base64, a salt with no cipher block
    /// after it, a salt followed by a made-up block, and a text that decodes to fewer bytes than
    /// the salt.
    /// </summary>
    public static TheoryData<string> CorruptValues() =>
    [
        "not base64 at all!",
        "",
        Convert.ToBase64String("Tr7pLwQnXd"u8.ToArray()),
        Convert.ToBase64String([.. "Tr7pLwQnXd"u8.ToArray(), 1, 2, 3, 4, 5, 6, 7, 8]),
        "Mw==",
    ];

    [Theory]
    [MemberData(nameof(CorruptValues))]
    public void CorruptValuesCountAsAbsentAndAreLogged(string corrupt)
    {
        SetSampleState();
        GlobalVars.Save(_store, _log);
        // Only four of the 11 entries are spoiled, one for each kind of value: integer, timestamp,
        // list and flag.
        foreach (string key in new[] { "Lives", "NextTryTimeStamp", "Times", "FirstTimeBonus" })
            _store.SetString(SaveCipher.Encipher(key), corrupt);

        GlobalVars.ResetToInitial(s_start);
        GlobalVars.Load(_store, _log);

        Assert.Equal(5, GlobalVars.Lives);
        Assert.True(GlobalVars.FirstTimeBonus);
        // The timestamp keeps the 20 minutes from the reset and does not drop to tick 0, because a
        // value that can't be deciphered is treated as missing and not as bad text.
        Assert.Equal(s_start.AddMinutes(20), GlobalVars.NextTryTimeStamp);
        Assert.Equal(new int[251], GlobalVars.Times);
        // The values that were sound still load.
        Assert.Equal(4, GlobalVars.CurrentLevel);
        Assert.Equal(1, GlobalVars.Trophies[250]);
        // Exactly one warning per spoiled value, so the sound ones raise none.
        Assert.Equal(4, _log.Warnings.Count(w => w.StartsWith("Decrypt Exception: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void SavedGameOverTheFileStoreSurvivesARestart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "powderrun-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "settings.json");
            SetSampleState();
            GlobalVars.Save(new FileSettingsStore(path, _log), _log);
            Assert.True(File.Exists(path));
            Assert.DoesNotContain("NextTryTimeStamp", File.ReadAllText(path));

            GlobalVars.ResetToInitial(s_start);
            // A new store object knows only what is on disk, as after a restart; reusing the first
            // could hide a save that never reached the file.
            GlobalVars.Load(new FileSettingsStore(path, _log), _log);
            Assert.Equal((4, 2, 1234), (GlobalVars.CurrentLevel, GlobalVars.Lives, GlobalVars.Times[250]));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
