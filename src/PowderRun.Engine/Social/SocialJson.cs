using System.Globalization;
using System.Text.Json;

namespace PowderRun.Engine.Social;

/// <summary>Turns a JSON answer into plain dictionaries, lists, strings, numbers and booleans.</summary>
public static class SocialJson
{
    /// <summary>The JSON object in <paramref name="text"/>, or null when it is not one (garbage, an array, empty).</summary>
    public static Dictionary<string, object>? TryParseObject(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 32 });
            return doc.RootElement.ValueKind == JsonValueKind.Object ? ToDictionary(doc.RootElement) : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static Dictionary<string, object> ToDictionary(JsonElement element)
    {
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            // a JSON null is left out, as if the key were missing
            if (ToValue(property.Value) is { } value)
                result[property.Name] = value;
        }
        return result;
    }

    private static object? ToValue(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => ToDictionary(element),
        JsonValueKind.Array => element.EnumerateArray().Select(ToValue).Where(v => v is not null).Cast<object>().ToList(),
        JsonValueKind.String => element.GetString() ?? "",
        JsonValueKind.Number => element.TryGetInt64(out long whole) ? whole : (object)element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    /// <summary>A value read from a parsed answer as text (numbers in the invariant culture); null when missing.</summary>
    public static string? Text(IReadOnlyDictionary<string, object> record, string key) =>
        record.TryGetValue(key, out var value) ? value switch
        {
            string s => s,
            long l => l.ToString(CultureInfo.InvariantCulture),
            double d => d.ToString(CultureInfo.InvariantCulture),
            bool b => b ? "true" : "false",
            _ => null,
        } : null;
}
