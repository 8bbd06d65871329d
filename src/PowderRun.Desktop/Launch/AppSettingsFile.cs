using System.Text.Json;

namespace PowderRun.Desktop.Launch;

/// <summary>
/// Reads the deployment settings from <c>appsettings.json</c> beside the program: one object whose fields
/// (any letter case, comments and trailing commas allowed) replace the shipped defaults. It is read token by
/// token: a serializer builds its readers for the settings type at run time, which cost the launch tens of
/// milliseconds of compiling.
/// </summary>
internal static class AppSettingsFile
{
    public const string FileName = "appsettings.json";

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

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
            var read = Parse(File.ReadAllBytes(path));
            if (read.Problem() is { } problem)
            {
                error = $"{path}: cannot use the deployment settings: {problem}";
                return false;
            }
            settings = read;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            error = $"{path}: cannot read the deployment settings: {e.Message}";
            return false;
        }
    }

    /// <summary>The settings the file's bytes give; a JsonException says what in them cannot be read.</summary>
    internal static DeploymentSettings Parse(ReadOnlySpan<byte> json)
    {
        if (json.StartsWith("\uFEFF"u8))
            json = json[3..];
        var reader = new Utf8JsonReader(json, Options);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("the file must hold one object of settings");
        var settings = new DeploymentSettings();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            settings = With(settings, name, ref reader);
        }
        if (reader.TokenType != JsonTokenType.EndObject)
            throw new JsonException("the object of settings is not closed");
        // nothing may follow the object but white space and comments
        if (reader.Read())
            throw new JsonException($"'{reader.TokenType}' follows the object of settings");
        return settings;
    }

    private static DeploymentSettings With(DeploymentSettings settings, string name, ref Utf8JsonReader reader) =>
        name.ToLowerInvariant() switch
        {
            "gameserver" => settings with { GameServer = Text(name, ref reader) },
            "friendsissuer" => settings with { FriendsIssuer = Text(name, ref reader) },
            "friendsclientid" => settings with { FriendsClientId = Text(name, ref reader) },
            "friendsscopes" => settings with { FriendsScopes = Text(name, ref reader) },
            "adgameid" => settings with { AdGameId = Text(name, ref reader) },
            "adsenabled" => settings with { AdsEnabled = Flag(name, ref reader) },
            "storesearchurl" => settings with { StoreSearchUrl = Text(name, ref reader) },
            "savepassword" => settings with { SavePassword = Text(name, ref reader) },
            "savesalt" => settings with { SaveSalt = Text(name, ref reader) },
            _ => throw new JsonException($"there is no setting named '{name}'"),
        };

    private static string Text(string name, ref Utf8JsonReader reader) =>
        reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw new JsonException($"'{name}' must be a text in quotes");

    private static bool Flag(string name, ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw new JsonException($"'{name}' must be true or false"),
    };
}
