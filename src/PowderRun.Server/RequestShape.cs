namespace PowderRun.Server;

/// <summary>
/// Refuses, with 400 and one line, requests in shapes no honest client sends: an access token in the
/// address (where logs and browser histories keep it), a return address holding characters no address
/// of ours holds, and a form body that cannot be read. Nothing behind this step sees such a request.
/// </summary>
public static class RequestShape
{
    public const string ReturnParameter = "returnUrl";

    public static Task CheckAsync(HttpContext context, RequestDelegate next)
    {
        var request = context.Request;
        if (request.QueryString.HasValue)
        {
            var query = request.Query;
            if (query.ContainsKey("access_token"))
            {
                return RefuseAsync(context, "send the access token in the Authorization header, never in the address");
            }
            if (!IsPlainReturn(query[ReturnParameter]))
            {
                return RefuseAsync(context, ReturnRefused);
            }
        }
        return request.HasFormContentType ? CheckFormAsync(context, next) : next(context);
    }

    private const string ReturnRefused = "the return address must be a plain address of this server's pages";

    private static async Task CheckFormAsync(HttpContext context, RequestDelegate next)
    {
        IFormCollection form;
        try
        {
            form = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (Exception error) when (error is InvalidDataException or InvalidOperationException or ArgumentException
            or BadHttpRequestException or IOException && !context.RequestAborted.IsCancellationRequested)
        {
            await RefuseAsync(context, "the form body could not be read: " + Startup.StartupFailure.OneLine(error.Message));
            return;
        }
        if (!IsPlainReturn(form[ReturnParameter]))
        {
            await RefuseAsync(context, ReturnRefused);
            return;
        }
        await next(context);
    }

    // every return address this server makes is escaped: printable ASCII without spaces
    private static bool IsPlainReturn(Microsoft.Extensions.Primitives.StringValues values)
    {
        foreach (var value in values)
        {
            foreach (var c in value ?? "")
            {
                if (c is < '!' or > '~')
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static Task RefuseAsync(HttpContext context, string reason)
    {
        var response = context.Response;
        response.StatusCode = StatusCodes.Status400BadRequest;
        response.ContentType = "text/plain; charset=utf-8";
        return response.WriteAsync(reason);
    }
}
