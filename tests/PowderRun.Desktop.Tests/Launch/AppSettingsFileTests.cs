using PowderRun.Desktop.Launch;

namespace PowderRun.Desktop.Tests.Launch;

public sealed class AppSettingsFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void AMissingFileMeansTheShippedDefaults()
    {
        Assert.True(AppSettingsFile.TryLoad(Path.Combine(_dir, "appsettings.json"), out var settings, out _));
        Assert.Equal(new DeploymentSettings(), settings);
    }

    [Fact]
    public void TheShippedFileHoldsTheDefaults()
    {
        string shipped = Path.Combine(Path.GetDirectoryName(Window.DesktopProgram.DllPath)!, AppSettingsFile.FileName);
        Assert.True(AppSettingsFile.TryLoad(shipped, out var settings, out string error), error);
        Assert.Equal(new DeploymentSettings(), settings);
    }

    [Fact]
    public void GivenValuesReplaceDefaultsAndTheRestStay()
    {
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

    [Theory]
    [InlineData("{ \"GameServer\": ")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("{ \"GameServer\": null }")]
    [InlineData("{ \"GameSrever\": \"http://x/\" }")]
    [InlineData("{ \"AdsEnabled\": \"maybe\" }")]
    [InlineData("{ \"SaveSalt\": \"short\" }")]
    [InlineData("{ \"SavePassword\": \"\" }")]
    public void ABrokenFileIsAnErrorNamingTheFile(string content)
    {
        string path = Write(content);
        Assert.False(AppSettingsFile.TryLoad(path, out var settings, out string error));
        Assert.Contains(path, error);
        Assert.Equal(new DeploymentSettings(), settings);
    }

    private string Write(string content)
    {
        string path = Path.Combine(_dir, "appsettings.json");
        File.WriteAllText(path, content);
        return path;
    }
}
