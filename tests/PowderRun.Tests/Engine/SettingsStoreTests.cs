/*
 * Tests the settings file mostly by saving with one FileSettingsStore and opening a second on the
 * same path, since only a fresh store shows what reached the disk. The cases follow a save from
 * its temporary file to settings.json, with the file saved before kept as settings.json.bak, and
 * then damage or block those files to see what is restored, kept aside or logged. Each case has
 * its own folder and MemoryLog, and an empty log is part of what several undisturbed cases expect.
 * The last test covers the store that lives in memory.
 */
using System.Globalization;
using System.Text;
using PowderRun.Engine.Platform;

namespace PowderRun.Tests.Engine;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder, so a store can be opened where nothing exists
    /// yet. Tests that plant a file first create the folder themselves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "powderrun-settings-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();

    private string FilePath => Path.Combine(_folder, "settings.json");

    public void Dispose()
    {
        // The memory store test never creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void SavedValuesComeBackInANewStore()
    {
        var store = new FileSettingsStore(FilePath, _log);
        store.SetString("Times", "~105~~5~");
        // Quote, backslash, line break and non-ASCII letters need escaping or encoding in JSON,
        // both in the key and in the value.
        store.SetString("quote\"and\\slash", "line\nbreak ünï €");
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.Save();

        var again = new FileSettingsStore(FilePath, _log);
        Assert.Equal("~105~~5~", again.GetString("Times"));
        Assert.Equal("line\nbreak ünï €", again.GetString("quote\"and\\slash"));
        Assert.False(again.HasKey("gone"));
        // A missing key reads as null, not as empty text.
        Assert.Null(again.GetString("gone"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void AMissingFolderIsCreatedOnSave()
    {
        var deep = Path.Combine(_folder, "a", "b", "settings.json");
        var store = new FileSettingsStore(deep, _log);
        // Opening a store on a path with no folder is no error; it starts empty, and Save creates
        // the missing levels.
        Assert.False(store.HasKey("k"));
        store.SetString("k", "v");
        store.Save();
        Assert.Equal("v", new FileSettingsStore(deep, _log).GetString("k"));
    }

    [Fact]
    public void SavingReplacesTheFileWholeAndLeavesNoTemporaryFiles()
    {
        var store = new FileSettingsStore(FilePath, _log);
        // The second save is far shorter than this one, so writing over the old file in place
        // would leave its tail behind.
        store.SetString("long", new string('x', 5000));
        store.Save();
        store.DeleteKey("long");
        store.SetString("short", "y");
        store.Save();

        // The exact list also proves that no temporary file stays after the two saves.
        Assert.Equal(["settings.json", "settings.json.bak"], Directory.GetFiles(_folder).Select(Path.GetFileName).Order());
        var again = new FileSettingsStore(FilePath, _log);
        Assert.False(again.HasKey("long"));
        Assert.Equal("y", again.GetString("short"));
        // the file saved before is the backup
        Assert.Equal(5000, again.Backup!["long"].Length);
    }

    [Fact]
    public void AnUnreadableFileIsReplacedByTheBackupOfTheSaveBefore()
    {
        var store = new FileSettingsStore(FilePath, _log);
        store.SetString("k", "first");
        store.Save();
        store.SetString("k", "second");
        store.Save();
        // Half a value, as a cut-off write would leave it. The second save had already moved
        // "first" to the backup, so that is the value to come back, and "second" is lost.
        File.WriteAllText(FilePath, "{\"k\":\"sec");

        var again = new FileSettingsStore(FilePath, _log);

        Assert.True(again.RestoredFromBackup);
        Assert.Equal("first", again.GetString("k"));
        // The damaged text is kept under another name and not thrown away by the restore.
        Assert.Equal("{\"k\":\"sec", File.ReadAllText(again.BrokenFileKeptAt!));
        // the next save keeps that backup: it is the last good one
        again.Save();
        Assert.Equal("first", new FileSettingsStore(FilePath, _log).Backup!["k"]);
    }

    [Fact]
    public void AFileKeptAsideIsCopiedOnceAndNeverBecomesTheBackup()
    {
        var store = new FileSettingsStore(FilePath, _log);
        store.SetString("k", "good");
        store.Save();
        store.SetString("k", "damaged");
        store.Save();

        // The file is valid JSON, so the store opens it as usual; only the caller knows that its
        // values are bad and asks for a copy.
        var again = new FileSettingsStore(FilePath, _log);
        var kept = again.KeepCopyAside();
        // The second call finds the copy already made and returns null, so a caller must keep the
        // first path.
        Assert.Null(again.KeepCopyAside());
        again.SetString("k", "mended");
        // A normal save would turn the file holding "damaged" into the backup. After KeepCopyAside
        // this one must leave the older backup, "good", in place.
        again.Save();

        // The two files differ only in this value, so swapping the word back gives the text the
        // copy must hold.
        Assert.Equal(File.ReadAllText(FilePath).Replace("mended", "damaged"), File.ReadAllText(kept!));
        var after = new FileSettingsStore(FilePath, _log);
        Assert.Equal("mended", after.GetString("k"));
        Assert.Equal("good", after.Backup!["k"]);
    }

    [Fact]
    public void ALeftoverTemporaryFileFromACrashDoesNotDisturbTheStore()
    {
        var store = new FileSettingsStore(FilePath, _log);
        store.SetString("k", "old");
        store.Save();
        // A crash in the middle of a save leaves a half-written temporary file beside the real one.
        File.WriteAllText(Path.Combine(_folder, "settings.json.tmp-deadbeef"), "{\"k\":\"ne");
        // Opening the store must neither read the half-written file nor warn about it.
        var again = new FileSettingsStore(FilePath, _log);
        Assert.Equal("old", again.GetString("k"));
        Assert.Empty(_log.Entries);
        // and it is cleaned up at the next start
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp-*"));
    }

    /// <summary>
    /// One row for each kind of damage; the text names the row when the assertion on the missing
    /// key fails.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles()
    {
        var random = new byte[512];
        // The fixed seed gives the same bytes in each run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        // This is 30 bytes long, so the truncated row keeps 15 and ends inside the value of
        // "Levels". A reader that kept what it had parsed so far could wrongly report that key.
        var good = Encoding.UTF8.GetBytes("{\"Levels\":\"~3~2~\",\"Music\":\"1\"}");
        // The last row is proper JSON apart from its bytes: 0xC3 starts a two-byte character, and
        // 0x28 cannot continue one.
        return new TheoryData<string, byte[]>
        {
            { "truncated", good[..(good.Length / 2)] },
            { "random bytes", random },
            { "empty", [] },
            { "not an object", Encoding.UTF8.GetBytes("[\"a\",\"b\"]") },
            { "nested value", Encoding.UTF8.GetBytes("{\"a\":{\"b\":\"c\"}}") },
            { "invalid utf-8 inside a string", [.. "{\"a\":\""u8, 0xC3, 0x28, .. "\"}"u8] },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void AnUnreadableFileIsKeptAsideWithAWarningAndDefaultsAreUsed(string what, byte[] content)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(FilePath, content);
        // The fixed clock makes the name of the kept file predictable: 03:04:05 UTC on 2 January
        // 2026 becomes "20260102T030405Z".
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));

        var store = new FileSettingsStore(FilePath, _log, clock);

        // There is no backup here, so the store has nothing to restore and starts empty.
        Assert.False(store.HasKey("Levels"), what);
        Assert.Equal(FilePath + ".broken-20260102T030405Z", store.BrokenFileKeptAt);
        Assert.Equal(content, File.ReadAllBytes(store.BrokenFileKeptAt!));
        // The broken file is moved, not copied, so the next start does not meet it again.
        Assert.False(File.Exists(FilePath));
        Assert.Single(_log.Warnings, w => w.Contains("kept as"));

        // Saving afterwards writes a fresh file and leaves the kept copy alone.
        store.SetString("Levels", "~1~");
        store.Save();
        Assert.Equal("~1~", new FileSettingsStore(FilePath, _log).GetString("Levels"));
        Assert.Equal(content, File.ReadAllBytes(store.BrokenFileKeptAt!));
    }

    [Fact]
    public void TwoBrokenFilesInTheSameSecondAreBothKept()
    {
        Directory.CreateDirectory(_folder);
        // Both stores share one unmoving clock, so the time alone would give both kept files the
        // same name.
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero));
        File.WriteAllText(FilePath, "{");
        var first = new FileSettingsStore(FilePath, _log, clock).BrokenFileKeptAt;
        // The first store moved its broken file away, so this writes a new one. The different
        // contents show that neither copy was overwritten.
        File.WriteAllText(FilePath, "}");
        var second = new FileSettingsStore(FilePath, _log, clock).BrokenFileKeptAt;
        Assert.NotEqual(first, second);
        Assert.Equal("{", File.ReadAllText(first!));
        Assert.Equal("}", File.ReadAllText(second!));
    }

    [Fact]
    public void NumbersAndBooleansWrittenByHandAreReadAsTheirText()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{\"Music\": 1, \"Sound\": true, \"Ratio\": 0.5}");
        var store = new FileSettingsStore(FilePath, _log);
        Assert.Equal("1", store.GetString("Music"));
        Assert.Equal("true", store.GetString("Sound"));
        // The number comes back as it was written, with a point and no rounding.
        Assert.Equal("0.5", store.GetString("Ratio"));
    }

    [Fact]
    public void TheFileIsTheSameUnderACommaDecimalCulture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes decimals with a comma, which must not find its way into the file.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var store = new FileSettingsStore(FilePath, _log);
            store.SetString("Ratio", 0.5.ToString(CultureInfo.InvariantCulture));
            store.Save();
            // The space after the colon is part of the check, so a change to the JSON layout fails
            // here too.
            Assert.Contains("\"Ratio\": \"0.5\"", File.ReadAllText(FilePath));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void SavesInTheBackgroundLandInOrderAndKeepTheBackupChain()
    {
        var store = new FileSettingsStore(FilePath, _log);
        for (int i = 1; i <= 3; i++)
        {
            // The next pass changes the value while the last write may still be running, so each
            // background save has to write the values as they were when it was called. Otherwise
            // the backup could hold "3".
            store.SetString("a", i.ToString(CultureInfo.InvariantCulture));
            store.SaveInBackground();
        }
        // reading the backup waits for the writes under way: the file before the last one is the backup
        Assert.Equal("2", store.Backup!["a"]);
        // A new store knows nothing of the other one's pending writes. This read is in order only
        // because reading Backup above waited for them.
        Assert.Equal("3", new FileSettingsStore(FilePath, _log).GetString("a"));

        // a plain save after a background one comes after it
        store.SetString("a", "4");
        store.SaveInBackground();
        store.SetString("a", "5");
        // Save has to let the background write of "4" finish first; that file then becomes the
        // backup of "5".
        store.Save();
        var again = new FileSettingsStore(FilePath, _log);
        Assert.Equal("5", again.GetString("a"));
        Assert.Equal("4", again.Backup!["a"]);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void ASaveThatCannotWriteIsLoggedAndKeepsTheValues()
    {
        Directory.CreateDirectory(_folder);
        var store = new FileSettingsStore(Path.Combine(FilePath), _log);
        // A folder made where the file should be, after the store was opened, makes the final rename fail.
        Directory.CreateDirectory(FilePath);
        store.SetString("k", "v");
        store.Save();
        // The failed save does not throw, and the value stays in memory.
        Assert.Equal("v", store.GetString("k"));
        Assert.Single(_log.Errors, e => e.Contains("could not save"));
        // GetFiles leaves out folders, so the one named settings.json does not count; an empty
        // list means the temporary file was removed after the failed rename.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void TheMemoryStoreKeepsWhatWasSaved()
    {
        var store = new MemorySettingsStore();
        store.SetString("a", "1");
        // Saved holds the values as of this call, so the later change to "2" shows only in
        // GetString until the next save.
        store.Save();
        store.SetString("a", "2");
        Assert.Equal("1", store.Saved["a"]);
        Assert.Equal("2", store.GetString("a"));
        Assert.Equal(1, store.SaveCount);
    }
}
