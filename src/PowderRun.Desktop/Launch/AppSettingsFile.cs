using System.Text.Json;
using System.Text.Json.Serialization;

namespace PowderRun.Desktop.Launch;

/// <summary>Reads the deployment settings from <c>appsettings.json</c> beside the program.</summary>
internal static class AppSettingsFile
{
    public const string FileName = "appsettings.json";

    /// <summary>
    /// The settings in <paramref name="path"/>; a missing file means the shipped defaults. A file that is
    /// there but unreadable is an error: running with guessed settings could make the saved game unreadable.
    /// </summary>
    public static bool TryLoad(string path, out DeploymentSettings settings, out string error)
    {
        settings = new DeploymentSettings();
        error = "";
        if (!File.Exists(path))
            return true;
        try
        {
            using var stream = File.OpenRead(path);
            settings = (JsonSerializer.Deserialize(stream, AppSettingsJson.Default.AppSettingsFields)
                ?? throw new JsonException("the file holds null instead of an object")).ToSettings();
            if (settings.Problem() is { } problem)
            {
                error = $"{path}: cannot use the deployment settings: {problem}";
                settings = new DeploymentSettings();
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"{path}: cannot read the deployment settings: {e.Message}";
            settings = new DeploymentSettings();
            return false;
        }
    }
}

/// <summary>
/// The fields the file may hold, each starting at the shipped default so that a field left out keeps it.
/// The reader is generated at build time: building one by reflection took tens of milliseconds of the launch.
/// </summary>
internal sealed class AppSettingsFields
{
    private static readonly DeploymentSettings Shipped = new();

    public string GameServer { get; set; } = Shipped.GameServer;
    public string FriendsIssuer { get; set; } = Shipped.FriendsIssuer;
    public string FriendsClientId { get; set; } = Shipped.FriendsClientId;
    public string FriendsScopes { get; set; } = Shipped.FriendsScopes;
    public string AdGameId { get; set; } = Shipped.AdGameId;
    public bool AdsEnabled { get; set; } = Shipped.AdsEnabled;
    public string StoreSearchUrl { get; set; } = Shipped.StoreSearchUrl;
    public string SavePassword { get; set; } = Shipped.SavePassword;
    public string SaveSalt { get; set; } = Shipped.SaveSalt;

    public DeploymentSettings ToSettings() => new()
    {
        GameServer = GameServer,
        FriendsIssuer = FriendsIssuer,
        FriendsClientId = FriendsClientId,
        FriendsScopes = FriendsScopes,
        AdGameId = AdGameId,
        AdsEnabled = AdsEnabled,
        StoreSearchUrl = StoreSearchUrl,
        SavePassword = SavePassword,
        SaveSalt = SaveSalt,
    };
}

[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    RespectNullableAnnotations = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(AppSettingsFields))]
internal sealed partial class AppSettingsJson : JsonSerializerContext;
