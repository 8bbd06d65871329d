namespace PowderRun.Engine.Platform;

/// <summary>Decides which addresses may be handed to the platform's opener.</summary>
public static class UrlSafety
{
    private static readonly string[] _schemes = ["http", "https", "mailto", "market", "itms-apps"];

    /// <summary>Absolute http, https, mailto or store addresses with no control characters or spaces.</summary>
    public static bool IsOpenable(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096)
            return false;
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
                return false;
        }
        if (url.StartsWith('-'))
            return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
            return false;
        if (Array.IndexOf(_schemes, parsed.Scheme.ToLowerInvariant()) < 0)
            return false;
        if ((parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) && string.IsNullOrEmpty(parsed.Host))
            return false;
        uri = parsed;
        return true;
    }
}
