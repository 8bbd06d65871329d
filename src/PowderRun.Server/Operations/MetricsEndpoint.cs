using System.Net;
using OpenTelemetry.Metrics;

namespace PowderRun.Server.Operations;

/// <summary>
/// /metrics in the Prometheus text format, through OpenTelemetry: ASP.NET Core's request rates and
/// durations and <see cref="ServerMetrics"/>. Answered to this machine only (a scraper or an agent on
/// it, or a proxy in front): anyone else gets 404, as for a page that is not there.
/// </summary>
public static class MetricsEndpoint
{
    public const string Path = "/metrics";

    public static void AddServerMetrics(this IServiceCollection services) =>
        services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddAspNetCoreInstrumentation()
            .AddMeter(ServerMetrics.MeterName)
            .AddPrometheusExporter());

    public static void MapMetrics(this IEndpointRouteBuilder app) =>
        app.MapPrometheusScrapingEndpoint(Path).AddEndpointFilter(async (invocation, next) =>
            invocation.HttpContext.Connection.RemoteIpAddress is { } from && IPAddress.IsLoopback(from)
                ? await next(invocation)
                : Results.Text("no such page on this server", "text/plain; charset=utf-8", statusCode: StatusCodes.Status404NotFound));
}
