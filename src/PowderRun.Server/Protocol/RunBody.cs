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
        // the buffer starts at the announced length (a run is a few kilobytes) and grows only for a body
        // without one, never past the limit
        var pool = System.Buffers.ArrayPool<byte>.Shared;
        var buffer = pool.Rent((int)Math.Min(MaxBytes + 1, (request.ContentLength ?? 4096) + 1));
        try
        {
            var length = 0;
            int read;
            while (length <= MaxBytes)
            {
                if (length == buffer.Length)
                {
                    var larger = pool.Rent(Math.Min(MaxBytes + 1, buffer.Length * 2));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    pool.Return(buffer);
                    buffer = larger;
                }
                read = await request.Body.ReadAsync(buffer.AsMemory(length, Math.Min(buffer.Length, MaxBytes + 1) - length), context.RequestAborted);
                if (read == 0)
                {
                    break;
                }
                length += read;
            }
            if (length > MaxBytes)
            {
                await RefuseAsync(context, StatusCodes.Status413PayloadTooLarge, $"the run file is larger than {MaxBytes / 1024} KB");
                return null;
            }
            try
            {
                return Strict.GetString(buffer, 0, length);
            }
            catch (DecoderFallbackException)
            {
                throw new BadQueryException("the run file is not UTF-8 text");
            }
        }
        finally
        {
            pool.Return(buffer);
        }
    }

    private static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);

    private static Task RefuseAsync(HttpContext context, int status, string reason)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(reason);
    }
}
