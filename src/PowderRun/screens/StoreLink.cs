namespace PowderRun.Screens;

/// <summary>The application store's search for the maker's games, as an address the URL opener accepts.</summary>
public static class StoreLink
{
    /// <summary>The deployed search address with its spaces percent-encoded (the opener refuses raw spaces).</summary>
    public static string Address => Encode(DeploymentSettings.Current.StoreSearchUrl);

    public static string Encode(string url) => url.Trim().Replace(" ", "%20", StringComparison.Ordinal);
}
