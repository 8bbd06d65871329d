using Microsoft.AspNetCore.Http.Features;

namespace PowderRun.Server;

/// <summary>
/// What every answer carries and the size limits of a request, answered with a one-line text body:
/// no answer is left for a browser to guess the type of, and no status comes without a reason.
/// </summary>
public static class HttpLimits
{
    /// <summary>Longest request line the server reads (a list of 5,000 quoted 20-digit ids fits).</summary>
    public const int MaxRequestLine = 160 * 1024;

    /// <summary>Most bytes of header names and values a request may carry.</summary>
    public const int MaxHeaders = 32 * 1024;

    /// <summary>Kestrel's own limits, above the server's so that a request just past them still gets words.</summary>
    public const int KestrelRequestLine = 2 * MaxRequestLine;

    public const int KestrelHeaders = KestrelRequestLine + 2 * MaxHeaders;

    private static readonly Dictionary<int, string> Reasons = new()
    {
        [StatusCodes.Status404NotFound] = "no such page on this server",
        [StatusCodes.Status405MethodNotAllowed] = "this address only answers GET",
        [StatusCodes.Status414UriTooLong] = $"the request line is longer than {MaxRequestLine} bytes",
        [StatusCodes.Status431RequestHeaderFieldsTooLarge] = $"the request headers are larger than {MaxHeaders} bytes",
    };

    public static Task ApplyAsync(HttpContext context, RequestDelegate next)
    {
        var response = context.Response;
        response.OnStarting(MarkAnswer, response);

        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value ?? "";
        if (context.Request.Method.Length + target.Length + context.Request.Protocol.Length + 2 > MaxRequestLine)
        {
            return WriteReasonAsync(context, StatusCodes.Status414UriTooLong);
        }
        if (HeaderBytes(context.Request.Headers) > MaxHeaders)
        {
            return WriteReasonAsync(context, StatusCodes.Status431RequestHeaderFieldsTooLarge);
        }

        // a request answered without waiting passes through without a task of its own
        var running = next(context);
        return running.IsCompletedSuccessfully ? GiveReason(context) : GiveReasonAfterAsync(context, running);
    }

    private static readonly Func<object, Task> MarkAnswer = static state =>
    {
        var headers = ((HttpResponse)state).Headers;
        headers.XContentTypeOptions = "nosniff";
        headers.Remove("Server");
        return Task.CompletedTask;
    };

    private static async Task GiveReasonAfterAsync(HttpContext context, Task running)
    {
        await running;
        await GiveReason(context);
    }

    // a status the pipeline set without a body (no such page, wrong method) gets its reason in words
    private static Task GiveReason(HttpContext context)
    {
        var response = context.Response;
        return !response.HasStarted && Reasons.ContainsKey(response.StatusCode) && !(response.ContentLength > 0)
            ? WriteReasonAsync(context, response.StatusCode)
            : Task.CompletedTask;
    }

    private static long HeaderBytes(IHeaderDictionary headers)
    {
        long total = 0;
        foreach (var header in headers)
        {
            total += header.Key.Length + 2;
            foreach (var value in header.Value)
            {
                total += value?.Length ?? 0;
            }
        }
        return total;
    }

    private static Task WriteReasonAsync(HttpContext context, int status)
    {
        var response = context.Response;
        response.Clear();
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        return response.WriteAsync(Reasons[status]);
    }
}
