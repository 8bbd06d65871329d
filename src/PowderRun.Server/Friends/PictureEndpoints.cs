/*
 * Answers /pictures/{id}.png by painting the account's avatar from its id and first name on each
 * request, and lets clients cache the result for an hour.
 */
using System.Globalization;

namespace PowderRun.Server.Friends;

/// <summary>Players' pictures at public addresses, so answers and pages can link them without a token.</summary>
public static class PictureEndpoints
{
    public static void MapPictureEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapGet("/pictures/{file}", async (HttpContext context, AccountService accounts, string file, string? size) =>
        {
            // The last four characters are the extension, so "42.png" looks up account 42, while
            // "+42.png" and an unknown id give 404.
            if (!file.EndsWith(".png", StringComparison.Ordinal)
                || !long.TryParse(file[..^4], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                || await accounts.FindAsync(id) is not { } account)
            {
                return Results.NotFound();
            }
            context.Response.Headers.CacheControl = "public, max-age=3600";
            return Results.File(AvatarPainter.Paint(account.Id, account.FirstName, AvatarPainter.Size(GraphRecords.ReadSize(size))), "image/png");
        });
    }
}
