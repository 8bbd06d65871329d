/*
 * Serves pictures embedded in the assembly under /art/. Load copies them into memory once, when
 * the class is first used, and requests then only read that dictionary, so they need no lock.
 */
namespace PowderRun.Server.Friends;

/// <summary>The game's own pictures (SVG) that dress the web pages, served from the program itself.</summary>
public static class ArtEndpoints
{
    public const string Path = "/art/";

    private static readonly Dictionary<string, byte[]> Art = Load();

    public static void MapArtEndpoints(this IEndpointRouteBuilder app) =>
        app.MapGet(Path + "{name}", (HttpContext context, string name) =>
        {
            // Names match by exact case, and an unknown one gives 404.
            if (!Art.TryGetValue(name, out var svg))
            {
                return Results.NotFound();
            }
            // 86400 seconds is one day, so a browser may go on showing a replaced picture that
            // long.
            context.Response.Headers.CacheControl = "public, max-age=86400";
            // a picture shown by itself runs nothing either
            context.Response.Headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'";
            return Results.File(svg, "image/svg+xml");
        });

    private static Dictionary<string, byte[]> Load()
    {
        var assembly = typeof(ArtEndpoints).Assembly;
        var art = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var resource in assembly.GetManifestResourceNames().Where(n => n.StartsWith("art/", StringComparison.Ordinal)))
        {
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            // The key is the rest of the resource name: "art/hill.svg" is served as "hill.svg".
            art[resource["art/".Length..]] = copy.ToArray();
        }
        return art;
    }
}
