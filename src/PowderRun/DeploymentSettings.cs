namespace PowderRun;

/// <summary>
/// Settings fixed by whoever ships the game, read from appsettings.json beside the program and
/// overridable from the command line. The defaults are the values the game has always shipped with.
/// </summary>
public sealed record DeploymentSettings
{
    /// <summary>Base address of the game server, with its trailing "/".</summary>
    public string GameServer { get; init; } = "http://127.0.0.1:5080/";

    /// <summary>Identifier handed to the rewarded-video service at initialisation.</summary>
    public string AdGameId { get; init; } = "1538725";

    /// <summary>When false, the rewarded video reports every show as failed.</summary>
    public bool AdsEnabled { get; init; } = true;

    /// <summary>Address opened by the "more games" buttons.</summary>
    public string StoreSearchUrl { get; init; } = "market://search?q=pub:Zemora Games";

    /// <summary>Password of the enciphered saved game; changing it makes old saves unreadable.</summary>
    public string SavePassword { get; init; } = "QuillMarshBrook8342";

    /// <summary>Salt of the enciphered saved game (its UTF-8 bytes lead every stored text).</summary>
    public string SaveSalt { get; init; } = "Tr7pLwQnXd";

    /// <summary>
    /// Why these settings cannot be used, or null when they can. The saved game's cipher needs a
    /// password and a salt of at least 8 UTF-8 bytes (its first 8 bytes are the IV).
    /// </summary>
    public string? Problem()
    {
        if (string.IsNullOrEmpty(SavePassword))
            return "SavePassword must not be empty";
        if (System.Text.Encoding.UTF8.GetByteCount(SaveSalt ?? "") < 8)
            return "SaveSalt must be at least 8 bytes of UTF-8";
        return null;
    }

    /// <summary>The settings in force; the composition root replaces them at start-up.</summary>
    public static DeploymentSettings Current { get; set; } = new();
}
