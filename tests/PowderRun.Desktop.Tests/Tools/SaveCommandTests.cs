/*
 * Checks the save command, which prints the keys of a saved game with their values deciphered.
 * Most tests write a settings.json through an EncryptedStore laid over a FileSettingsStore, then
 * call SaveCommand.Run on its folder and compare the lines. Exit code 0 means the save was
 * printed, even if one value could not be read; 1 means no usable file, and 2 bad arguments. Each
 * test works in its own _root, made by the constructor and deleted by Dispose.
 */
using System.Globalization;
using PowderRun.Desktop.Tools;
using PowderRun.Engine.Platform;
using PowderRun.State;

namespace PowderRun.Desktop.Tests.Tools;

public sealed class SaveCommandTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "powderrun-savecmd-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();

    public SaveCommandTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// Writes a save into the folder and returns the file's path. The callback gets both stores,
    /// because some keys go through the encrypted store and others straight into the plain
    /// settings.
    /// </summary>
    private string WriteSave(string folder, Action<EncryptedStore, ISettingsStore> fill)
    {
        Directory.CreateDirectory(folder);
        var settings = new FileSettingsStore(Path.Combine(folder, "settings.json"), _log);
        // The password and salt must equal the defaults of DeploymentSettings, which RunWith hands
        // to the command; otherwise the values written here would not be found again.
        var store = new EncryptedStore(settings, "QuillMarshBrook8342", "Tr7pLwQnXd", _log);
        fill(store, settings);
        // Saving comes after the callback, so the file holds all that it set.
        settings.Save();
        return Path.Combine(folder, "settings.json");
    }

    /// <summary>
    /// Answers null for every environment variable, so the settings of the machine running the
    /// tests cannot change the outcome.
    /// </summary>
    private (int Code, string[] Lines, string Errors) Run(params string[] args) => RunWith(_ => null, args);

    private static (int Code, string[] Lines, string Errors) RunWith(Func<string, string?> environment, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = SaveCommand.Run(args, output, errors, environment, new DeploymentSettings());
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray(), errors.ToString());
    }

    [Fact]
    public void PrintsEveryKeyDecipheredWithTimesAsDates()
    {
        // The time is given in whole seconds because the listing prints no finer part.
        var nextTry = new DateTime(2026, 12, 24, 18, 5, 9);
        WriteSave(_root, (store, settings) =>
        {
            store.SetInt("Music", 0);
            store.SetInt("Lives", 2);
            store.SetBool("FirstTimeBonus", false);
            store.SetInt("CurrentLevel", 4);
            store.SetString("NextTryTimeStamp", nextTry.Ticks.ToString(CultureInfo.InvariantCulture));
            store.SetString("NextBonus", "garbage");
            store.SetString("Times", "0~48~105~0~");
            // This key goes into the plain settings, without enciphering, and must still be listed
            // with the others as a date.
            settings.SetString("NextGiftingTimeStamp", new DateTime(2027, 1, 1).Ticks.ToString(CultureInfo.InvariantCulture));
        });

        var (code, lines, errors) = Run("--data-dir", _root);

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        // The whole list is compared, so the order is fixed by the command and not by the order of
        // writing, and a key that was never set still gets its line. The false bonus flag comes
        // out as 0.
        Assert.Equal(
        [
            "Music = 0",
            "Sound = (not saved)",
            "MaxLives = (not saved)",
            "Lives = 2",
            "DailyBonusReady = (not saved)",
            "FirstTimeBonus = 0",
            "CurrentLevel = 4",
            "NextTryTimeStamp = 2026-12-24 18:05:09",
            "NextBonus = garbage (not a tick count: read as 0001-01-01 00:00:00)",
            "Times = 0~48~105~0~",
            "Trophies = (not saved)",
            "NextGiftingTimeStamp = 2027-01-01 00:00:00",
        ], lines);
    }

    [Fact]
    public void DataFolderDefaultsToTheXdgDataHome()
    {
        WriteSave(Path.Combine(_root, "powderrun"), (store, _) => store.SetInt("CurrentLevel", 9));

        // No arguments are given, so the folder must come from the variable, with "powderrun"
        // added below it.
        var (code, lines, _) = RunWith(name => name == "XDG_DATA_HOME" ? _root : null);

        Assert.Equal(0, code);
        Assert.Contains("CurrentLevel = 9", lines);
    }

    [Fact]
    public void ValueThatCannotBeDecipheredIsNamedAndWarned()
    {
        WriteSave(_root, (store, settings) =>
        {
            store.SetInt("Lives", 3);
            // Goes round the encrypted store: the value is put under the name the store would look
            // up, but was not enciphered by it. The command therefore finds the key and fails only
            // on its value.
            settings.SetString(store.StoredName("CurrentLevel"), "bm90IGEgc2F2ZQ==");
        });

        var (code, lines, errors) = Run("--data-dir", _root);

        // One unreadable value costs only its own line and a warning; the other keys are still
        // printed.
        Assert.Equal(0, code);
        Assert.Contains("CurrentLevel = (cannot be deciphered)", lines);
        Assert.Contains("Lives = 3", lines);
        Assert.Contains("Decrypt Exception: ", errors);
    }

    [Fact]
    public void PasswordAndSaltComeFromTheDeploymentSettings()
    {
        var deployment = new DeploymentSettings { SavePassword = "another password", SaveSalt = "another salt" };
        Directory.CreateDirectory(_root);
        var settings = new FileSettingsStore(Path.Combine(_root, "settings.json"), _log);
        new EncryptedStore(settings, deployment.SavePassword, deployment.SaveSalt, _log).SetInt("Lives", 4);
        settings.Save();

        var output = new StringWriter();
        Assert.Equal(0, SaveCommand.Run(["--data-dir", _root], output, new StringWriter(), _ => null, deployment));
        Assert.Contains("Lives = 4", output.ToString());

        // Under the shipped password the same file holds no saved game.
        var (_, lines, _) = Run("--data-dir", _root);
        // The key shows as not saved, not as undecipherable, so the stored name depends on the
        // password and salt as well as the value does.
        Assert.Contains("Lives = (not saved)", lines);
    }

    [Fact]
    public void MissingSaveIsAnError()
    {
        var (code, lines, errors) = Run("--data-dir", Path.Combine(_root, "nothing-here"));
        Assert.Equal(1, code);
        Assert.Empty(lines);
        Assert.Contains("no saved game", errors);
    }

    [Fact]
    public void BrokenFileIsReportedAndLeftUntouched()
    {
        string path = Path.Combine(_root, "settings.json");
        File.WriteAllText(path, "{ this is not json");

        var (code, lines, errors) = Run("--data-dir", _root);

        Assert.Equal(1, code);
        Assert.Empty(lines);
        Assert.Contains("not a readable settings file", errors);
        Assert.Equal("{ this is not json", File.ReadAllText(path));
        // The folder must still hold just this one file, so the command may leave no backup or
        // fresh settings file beside it.
        Assert.Equal([path], Directory.GetFiles(_root));
    }

    /// <summary>
    /// An option without its value, an unknown option and a stray word.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--verbose")]
    [InlineData("extra")]
    public void BadArgumentsShowTheUsage(string arg)
    {
        var (code, lines, errors) = Run(arg);
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.Contains("usage: save", errors);
    }
}
