/*
 * Checks how the settings file is turned into a DeploymentSettings, which is compared by value
 * with an expected one. Several tests write a file with the Write helper and load it in this
 * process through TryLoad; the last one starts the built program to show that the file beside it
 * is used. xUnit creates a new instance for each test case, so each case has its own temporary
 * directory, which Dispose deletes.
 */
using PowderRun.Engine.Platform;
using PowderRun.State;
using PowderRun.Desktop.Launch;

namespace PowderRun.Desktop.Tests.Launch;

public sealed class AppSettingsFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AMissingFileMeansTheShippedDefaults()
    {
        // A missing file is a success, unlike an empty one, which
        // ABrokenFileIsAnErrorNamingTheFile expects to fail.
        Assert.True(AppSettingsFile.TryLoad(Path.Combine(_dir, "appsettings.json"), out var settings, out _));
        Assert.Equal(new DeploymentSettings(), settings);
    }

    [Fact]
    public void TheShippedFileHoldsTheDefaults()
    {
        // The path leads to the built program's directory, so this covers the build's copying as
        // well as the content. A value written in that file has to change together with its
        // default in DeploymentSettings.
        string shipped = Path.Combine(Path.GetDirectoryName(Window.DesktopProgram.DllPath)!, AppSettingsFile.FileName);
        Assert.True(File.Exists(shipped), "the build does not put appsettings.json beside the program");
        Assert.True(AppSettingsFile.TryLoad(shipped, out var settings, out string error), error);
        Assert.Equal(new DeploymentSettings(), settings);
    }

    [Fact]
    public void GivenValuesReplaceDefaultsAndTheRestStay()
    {
        // The text also relies on lenient reading: a comment, a trailing comma, and a name in
        // another case, where gameServer sets GameServer.
        string path = Write("""
            {
              // a local server for testing
              "gameServer": "http://10.0.0.5:8080/",
              "AdsEnabled": false,
            }
            """);
        Assert.True(AppSettingsFile.TryLoad(path, out var settings, out string error), error);
        Assert.Equal("http://10.0.0.5:8080/", settings.GameServer);
        Assert.False(settings.AdsEnabled);
        Assert.Equal(new DeploymentSettings().SavePassword, settings.SavePassword);
    }


    [Fact]
    public void EveryFieldReachesItsOwnSetting()
    {
        // The string values all differ from one another, so two settings swapped by the loader
        // would fail the comparison. A new setting is covered only when it is added both here and
        // in the text below.
        var expected = new DeploymentSettings
        {
            GameServer = "http://10.0.0.5:8080/",
            FriendsIssuer = "https://id.example/",
            FriendsClientId = "another-client",
            FriendsScopes = "openid",
            AdGameId = "42",
            AdsEnabled = false,
            StoreSearchUrl = "https://store.example/?q=x",
            SavePassword = "AnotherPassword1",
            SaveSalt = "AnotherSalt9",
        };
        string path = Write("""
            {
              "GameServer": "http://10.0.0.5:8080/", "FriendsIssuer": "https://id.example/",
              "FriendsClientId": "another-client", "FriendsScopes": "openid", "AdGameId": "42",
              "AdsEnabled": false, "StoreSearchUrl": "https://store.example/?q=x",
              "SavePassword": "AnotherPassword1", "SaveSalt": "AnotherSalt9"
            }
            """);
        Assert.True(AppSettingsFile.TryLoad(path, out var settings, out string error), error);
        Assert.Equal(expected, settings);
    }
    [Fact]
    public void AFileSavedWithAByteOrderMarkIsRead()
    {
        string path = Path.Combine(_dir, "appsettings.json");
        // WriteAllText puts the encoding's byte order mark in front of the text. The comment after
        // the closing brace must be accepted too.
        File.WriteAllText(path, "{ \"AdGameId\": \"42\" } // kept\n", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        Assert.True(AppSettingsFile.TryLoad(path, out var settings, out string error), error);
        Assert.Equal("42", settings.AdGameId);
    }

    /// <summary>
    /// The cases cover text that is not valid JSON, a wrong shape or type, a misspelled name, a
    /// second value after the first, and values that parse but are refused, such as a short salt or
    /// a file address as issuer.
    /// </summary>
    [Theory]
    [InlineData("{ \"GameServer\": ")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("{ \"GameServer\": null }")]
    [InlineData("{ \"GameSrever\": \"http://x/\" }")]
    [InlineData("{ \"AdsEnabled\": \"maybe\" }")]
    [InlineData("{ \"AdGameId\": 42 }")]
    [InlineData("{ \"GameServer\": { \"Url\": \"http://x/\" } }")]
    [InlineData("[ { \"GameServer\": \"http://x/\" } ]")]
    [InlineData("{ \"AdsEnabled\": false } { }")]
    [InlineData("")]
    [InlineData("{ \"SaveSalt\": \"short\" }")]
    [InlineData("{ \"SavePassword\": \"\" }")]
    [InlineData("{ \"FriendsIssuer\": \"file:///etc/\" }")]
    [InlineData("{ \"FriendsClientId\": \" \" }")]
    public void ABrokenFileIsAnErrorNamingTheFile(string content)
    {
        string path = Write(content);
        Assert.False(AppSettingsFile.TryLoad(path, out var settings, out string error));
        Assert.Contains(path, error);
        // After a failure the caller still gets complete defaults, with nothing taken over from
        // the broken file.
        Assert.Equal(new DeploymentSettings(), settings);
    }

    [Fact]
    public void AChangedFileBesideTheProgramTakesEffect()
    {
        // a saved game enciphered with another password opens only for a program whose settings name it
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var log = new MemoryLog();
        var file = new FileSettingsStore(Path.Combine(data, "settings.json"), log);
        new EncryptedStore(file, "FrostLineCabin2077", "Qz81mVbNcX", log).SetInt("Lives", 4);
        // The value has to be on disk before the programs started below read the same data
        // directory.
        file.Save();
        // The changed settings go beside a copy, so the build's own file keeps the defaults that
        // TheShippedFileHoldsTheDefaults expects.
        string program = Window.DesktopProgram.CopyTo(Path.Combine(_dir, "program"));
        File.WriteAllText(Path.Combine(program, AppSettingsFile.FileName), """
            { "SavePassword": "FrostLineCabin2077", "SaveSalt": "Qz81mVbNcX" }
            """);

        var changed = Window.DesktopProgram.RunProgram(Path.Combine(program, "PowderRun.Desktop.dll"), null, _dir,
            TimeSpan.FromSeconds(60), null, "save", "--data-dir", data);
        // Both runs read the same saved game, so the missing value here shows that the settings
        // file made the difference.
        var shipped = Window.DesktopProgram.Run(null, _dir, TimeSpan.FromSeconds(60), "save", "--data-dir", data);

        Assert.True(changed.ExitCode == 0, changed.All);
        Assert.Contains("Lives = 4", changed.Output);
        Assert.DoesNotContain("Lives = 4", shipped.Output);
    }

    private string Write(string content)
    {
        // The name is fixed, so a second call in one test replaces the first file.
        string path = Path.Combine(_dir, "appsettings.json");
        File.WriteAllText(path, content);
        return path;
    }
}
