namespace PowderRun.State;

/// <summary>The saved game's key names.</summary>
public static class SaveKeys
{
    public const string Music = "Music";
    public const string Sound = "Sound";
    public const string MaxLives = "MaxLives";
    public const string Lives = "Lives";
    public const string DailyBonusReady = "DailyBonusReady";
    public const string FirstTimeBonus = "FirstTimeBonus";
    public const string CurrentLevel = "CurrentLevel";
    public const string NextTryTimeStamp = "NextTryTimeStamp";
    public const string NextBonus = "NextBonus";
    public const string Times = "Times";
    public const string Trophies = "Trophies";

    /// <summary>Kept unenciphered, straight in the engine's settings store.</summary>
    public const string NextGiftingTimeStamp = "NextGiftingTimeStamp";

    /// <summary>Enciphered like the others, but written by the friends network's sign-in, never by the save, and never printed.</summary>
    public const string FriendsLogin = "FriendsLogin";

    /// <summary>The enciphered keys in the order they are written.</summary>
    public static readonly IReadOnlyList<string> Encrypted =
    [
        Music, Sound, MaxLives, Lives, DailyBonusReady, FirstTimeBonus, CurrentLevel,
        NextTryTimeStamp, NextBonus, Times, Trophies,
    ];

    /// <summary>Keys whose value text is a tick count.</summary>
    public static bool IsTicks(string key) => key is NextTryTimeStamp or NextBonus or NextGiftingTimeStamp;
}
