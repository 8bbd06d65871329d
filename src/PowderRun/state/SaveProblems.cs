namespace PowderRun.State;

/// <summary>What the player is told when the saved game could not be read whole, in plain words.</summary>
public static class SaveProblems
{
    /// <summary>The file itself could not be read.</summary>
    public static string UnreadableFile(bool fromBackup) => fromBackup
        ? "Your saved game could not be read, so the backup copy from before your last save was used. The damaged file was kept."
        : "Your saved game could not be read and there was no backup copy, so the game starts anew. The damaged file was kept.";

    /// <summary>Nothing can be saved: the player learns that this session's progress will be lost, and why.</summary>
    public static string NotKept(string reason) =>
        $"Your progress will not be kept: the game cannot save in {reason.TrimEnd('.')}. "
        + "Let it write there, or start it with --data-dir and a folder it can write.";

    /// <summary>Some values could not be read; <paramref name="restored"/> of them came from the backup.</summary>
    public static string DamagedValues(IReadOnlyList<string> damaged, IReadOnlyList<string> restored)
    {
        var lost = damaged.Except(restored).Select(What).Distinct().ToList();
        var fromBackup = restored.Select(What).Distinct().Except(lost).ToList();
        var text = "Part of your saved game was damaged.";
        if (fromBackup.Count > 0)
            text += $" Taken from the backup copy: your {Join(fromBackup)}.";
        if (lost.Count > 0)
            text += $" Not recovered, and started afresh: your {Join(lost)}.";
        return text + " The damaged file was kept.";
    }

    // the player's names for the saved values
    private static string What(string key) => key switch
    {
        SaveKeys.Times => "best times",
        SaveKeys.Trophies => "trophies",
        SaveKeys.CurrentLevel => "open slopes",
        SaveKeys.Lives or SaveKeys.MaxLives or SaveKeys.NextTryTimeStamp => "tries",
        SaveKeys.DailyBonusReady or SaveKeys.NextBonus => "daily bonus",
        SaveKeys.FirstTimeBonus => "first-play offer",
        _ => "sound settings",
    };

    private static string Join(List<string> items) =>
        items.Count == 1 ? items[0] : string.Join(", ", items.Take(items.Count - 1)) + " and " + items[^1];
}
