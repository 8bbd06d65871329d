using PowderRun.Engine.Platform;
using PowderRun.State;

namespace PowderRun.Tests.State;

/// <summary>A data folder the game cannot write: the player is told once that progress will not be kept, and why.</summary>
[Collection(PlayerStateCollection.Name)]
public sealed class UnwritableFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("powderrun-unwritable-").FullName;
    private readonly ListLog _log = new();

    public void Dispose()
    {
        GlobalVars.ResetToInitial(GlobalVars.LocalNow());
        Directory.Delete(_root, recursive: true);
    }

    // a file where the data folder should be: no one, not even root, can make or write the folder
    private string Blocked()
    {
        string folder = Path.Combine(_root, "data");
        File.WriteAllText(folder, "");
        return Path.Combine(folder, "settings.json");
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsToldAtStartOnceWithItsReason()
    {
        var store = new FileSettingsStore(Blocked(), _log);
        GlobalVars.ResetToInitial(GlobalVars.LocalNow());
        GlobalVars.Load(store, _log);

        Assert.StartsWith("Your progress will not be kept: the game cannot save in " + Path.Combine(_root, "data") + " (",
            GlobalVars.SaveProblem);
        Assert.Contains("settings: the folder of", Assert.Single(_log.Errors));
        // the title shows it and clears it; saving again in this run tells nothing new
        GlobalVars.SaveProblem = null;
        GlobalVars.Save(store, _log);
        Assert.Null(GlobalVars.SaveProblem);
        Assert.NotNull(store.WriteProblem);
    }

    [Fact]
    public void AFolderLostAfterTheStartIsToldAtTheNextSaveAndAWorkingSaveClearsIt()
    {
        string folder = Path.Combine(_root, "data");
        var store = new FileSettingsStore(Path.Combine(folder, "settings.json"), _log);
        GlobalVars.ResetToInitial(GlobalVars.LocalNow());
        GlobalVars.Load(store, _log);
        Assert.Null(GlobalVars.SaveProblem);

        Directory.Delete(folder, recursive: true);
        File.WriteAllText(folder, "");
        GlobalVars.Lives = 2;
        GlobalVars.Save(store, _log);
        Assert.StartsWith("Your progress will not be kept", GlobalVars.SaveProblem);

        File.Delete(folder);
        GlobalVars.Save(store, _log);
        Assert.Null(store.WriteProblem);
        Assert.True(File.Exists(Path.Combine(folder, "settings.json")));
    }
}
