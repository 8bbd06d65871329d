using System.Text;

namespace PowderRun.Server.Protocol;

/// <summary>Reads the run file a score is sent with: plain text, at most <see cref="MaxBytes"/>, read no further than that.</summary>
public static class RunBody
{
    /// <summary>A 35-gate run file takes about 3 KB; 64 KB leaves room for the slowest finished race.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>The body as text, or null when an answer saying why was written (413, 415).</summary>
    public static async Task<string?> ReadAsync(HttpContext context)
    {
        var request = context.Request;
        if (request.ContentType is { } type && !type.StartsWith("text/plain", StringComparison.OrdinalIgnoreCase))
        {
            await RefuseAsync(context, StatusCodes.Status415UnsupportedMediaType, $"the run file goes as text/plain, not {type}");
            return null;
        }
        if (request.ContentLength > MaxBytes)
        {
            await RefuseAsync(context, StatusCodes.Status413PayloadTooLarge, $"the run file is larger than {MaxBytes / 1024} KB");
            return null;
        }
        // a body without a length is read only as far as the limit
        var buffer = new byte[MaxBytes + 1];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = await request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted)) > 0)
        {
            length += read;
        }
        if (length > MaxBytes)
        {
            await RefuseAsync(context, StatusCodes.Status413PayloadTooLarge, $"the run file is larger than {MaxBytes / 1024} KB");
            return null;
        }
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, length);
        }
        catch (DecoderFallbackException)
        {
            throw new BadQueryException("the run file is not UTF-8 text");
        }
    }

    private static Task RefuseAsync(HttpContext context, int status, string reason)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(reason);
    }
}
