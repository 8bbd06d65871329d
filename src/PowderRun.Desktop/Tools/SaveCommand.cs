/*
 * Loads the deployment settings for the password and salt, finds the saved game's folder, copies
 * the file to a temporary folder and reads the copy through an encrypted store laid over a plain
 * one. Wrong arguments return 2; missing settings, or a saved game that is missing or unreadable,
 * return 1. The temporary folder is deleted however the reading ends.
 */
using System.Globalization;
using PowderRun.Desktop.Launch;
using PowderRun.Engine.Platform;
using PowderRun.State;

namespace PowderRun.Desktop.Tools;

/// <summary>
/// <c>save [--data-dir DIR]</c>: prints the deciphered saved game of a data folder, one
/// <c>key = value</c> per line, date-times as dates. The player's file is read from a copy, so even a
/// broken file is left exactly where and as it is.
/// </summary>
public static class SaveCommand
{
    public const string Usage = "usage: save [--data-dir DIR]";

    public static int Run(string[] args)
    {
        // the saved game's password and salt are deployment settings
        string settingsFile = Path.Combine(AppContext.BaseDirectory, AppSettingsFile.FileName);
        if (!AppSettingsFile.TryLoad(settingsFile, out var deployment, out string error))
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        return Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable, deployment);
    }

    public static int Run(string[] args, TextWriter output, TextWriter errors, Func<string, string?> environment, DeploymentSettings deployment)
    {
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            // An empty or absent folder name counts as wrong usage; when the option is repeated,
            // the last one holds.
            if (args[i] == "--data-dir" && i + 1 < args.Length && args[i + 1].Length > 0)
            {
                dataDir = args[++i];
            }
            else
            {
                errors.WriteLine(Usage);
                return 2;
            }
        }

        string folder = DataFolder.Resolve(dataDir, environment);
        string path = Path.Combine(folder, PlayCommand.SettingsFileName);
        if (!File.Exists(path))
        {
            errors.WriteLine($"save: no saved game in {folder} ({PlayCommand.SettingsFileName} not found).");
            return 1;
        }

        // The random name gives each call a folder of its own, so the recursive delete at the end
        // takes nothing but this copy.
        string copyFolder = Path.Combine(Path.GetTempPath(), "powderrun-save-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copyFolder);
            string copy = Path.Combine(copyFolder, PlayCommand.SettingsFileName);
            File.Copy(path, copy);
            var log = new WriterLog(errors);
            var settings = new FileSettingsStore(copy, log);
            // Checked before printing, because otherwise a broken file would be listed as if its
            // keys were merely not saved.
            if (settings.BrokenFileKeptAt is not null)
            {
                errors.WriteLine($"save: {path} is not a readable settings file.");
                return 1;
            }
            // Both stores read the same copy: the encrypted one wraps the plain one, which Print
            // also needs for a value kept unencrypted.
            Print(new EncryptedStore(settings, deployment.SavePassword, deployment.SaveSalt, log), settings, output);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"save: cannot read {path}: {e.Message}");
            return 1;
        }
        finally
        {
            // Runs after the returns above as well. A failed delete is swallowed so that it does
            // not replace the exit code, and that covers a folder that was never made.
            try
            {
                Directory.Delete(copyFolder, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static void Print(EncryptedStore store, ISettingsStore settings, TextWriter output)
    {
        foreach (string key in SaveKeys.Encrypted)
        {
            string shown;
            // Asking HasKey first tells a key that is absent from one that is present but gives no
            // text.
            if (!store.HasKey(key))
                shown = "(not saved)";
            else if (store.GetString(key) is { } text)
                shown = Show(key, text);
            else
                shown = "(cannot be deciphered)";
            output.WriteLine($"{key} = {shown}");
        }
        // Read from the plain store, since this time stamp is not deciphered.
        string gifting = settings.GetString(SaveKeys.NextGiftingTimeStamp) is { } giftText
            ? Show(SaveKeys.NextGiftingTimeStamp, giftText)
            : "(not saved)";
        output.WriteLine($"{SaveKeys.NextGiftingTimeStamp} = {gifting}");
    }

    private static string Show(string key, string text)
    {
        if (!SaveKeys.IsTicks(key))
            return text;
        // The range is checked because the DateTime constructor throws outside it. "-5" parses but
        // lies below the minimum of 0, so it gets the note; 864000000000 is one day and shows as
        // 0001-01-02 00:00:00.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
            return $"{text} (not a tick count: read as 0001-01-01 00:00:00)";
        return new DateTime(ticks).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
    }
}
