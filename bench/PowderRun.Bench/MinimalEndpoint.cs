using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using PowderRun.Protocol;

namespace PowderRun.Bench;

/// <summary>
/// The baseline the game server is measured against: a minimal ASP.NET Core program with the same
/// request limits, that reads the same query values and answers a constant (for Ranked scores, the
/// game server's own answer to the same request, read from a file). `PowderRun.Bench minimal-server
/// --urls URL --answer FILE`.
/// </summary>
internal static class MinimalEndpoint
{
    public static async Task<int> RunAsync(string[] args)
    {
        var answerAt = Array.IndexOf(args, "--answer");
        var ranked = answerAt >= 0 ? await File.ReadAllBytesAsync(args[answerAt + 1]) : "0"u8.ToArray();
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestLineSize = 160 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 192 * 1024;
        });
        var app = builder.Build();
        app.MapGet(ProtocolPaths.RankedScores, (HttpRequest request) =>
        {
            Touch(request, "ID", "Course", "FriendsList");
            return Results.Bytes(ranked, "text/plain; charset=utf-8");
        });
        // the constant a player's own record is measured against
        var me = """{"id":"1001","first_name":"Bench","name":"Bench","picture":{"data":{"url":"http://127.0.0.1/pictures/1001.png?size=50","width":50,"height":50,"is_silhouette":false}}}"""u8.ToArray();
        app.MapGet("/graph/me", () => Results.Bytes(me, "application/json; charset=utf-8"));
        app.MapGet(ProtocolPaths.ScoreSend, (HttpRequest request) =>
        {
            Touch(request, "ID", "Course", "Time", "Trophy");
            return Results.Text("OK", "text/plain; charset=utf-8");
        });
        await app.RunAsync();
        return 0;
    }

    // the query is parsed on first use, as the game server's is
    private static void Touch(HttpRequest request, params ReadOnlySpan<string> keys)
    {
        foreach (var key in keys)
        {
            if (request.Query[key].Count != 1)
            {
                throw new BadHttpRequestException($"{key} is missing");
            }
        }
    }
}
