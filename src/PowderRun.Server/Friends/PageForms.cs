/*
 * Stands between the pages' posted forms and their handlers: ReadAsync returns the form only after
 * its antiforgery token validates, and a caller that gets null answers with Refused, a 400 page.
 */
using Microsoft.AspNetCore.Antiforgery;

namespace PowderRun.Server.Friends;

/// <summary>Reads a form posted from one of the network's pages, refusing one without its antiforgery token.</summary>
public static class PageForms
{
    public static async Task<IFormCollection?> ReadAsync(HttpContext context)
    {
        // Reading a body of another content type as a form would throw, so it is refused first.
        if (!context.Request.HasFormContentType)
        {
            return null;
        }
        try
        {
            await context.RequestServices.GetRequiredService<IAntiforgery>().ValidateRequestAsync(context);
        }
        catch (AntiforgeryValidationException)
        {
            return null;
        }
        return await context.Request.ReadFormAsync();
    }

    public static IResult Refused() =>
        Html.Page("Form expired", "<div class=\"card\"><h1>This form has expired</h1>"
            + "<p>Please go back, reload the page and try again.</p></div>", status: StatusCodes.Status400BadRequest);
}
