using System.Text.Json;

namespace PowderRun.Desktop.Launch;

/// <summary>Reads the deployment settings from <c>appsettings.json</c> beside the program.</summary>
internal static class AppSettingsFile
{
    public const string FileName = "appsettings.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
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
            using var stream = File.OpenRead(path);
            settings = JsonSerializer.Deserialize<DeploymentSettings>(stream, Json)
                ?? throw new JsonException("the file holds null instead of an object");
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
