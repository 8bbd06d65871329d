using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.RateLimiting;
using PowderRun.Server.Friends;
using PowderRun.Server.Operations;
using PowderRun.Server.Protocol;
using PowderRun.Server.Storage;

namespace PowderRun.Server;

/// <summary>Builds the game server: options, store, rate limit, error answers and endpoints.</summary>
public static class ServerApp
{
    /// <summary>Where the server listens when no address is given: the game's own default server.</summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// Builds the server from its command line and prepares its store (creating the schema on first
    /// start). <paramref name="services"/> lets a host replace services, such as the clock.
    /// </summary>
    public static async Task<WebApplication> BuildAsync(string[] args, Action<IServiceCollection>? services = null)
    {
        args = ServerOptions.ExpandFlags(args);
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args });
        builder.Configuration.AddCommandLine(args, new Dictionary<string, string>(ServerOptions.Switches));
        var options = ServerOptions.From(builder.Configuration);
        if (!ListenAddressGiven(builder.Configuration))
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }

        // one line per request would cost more than the request itself
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // a failed start is reported by the program in one line, not as a stack trace
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        // the sign-in server's and the database's own chatter stays out of the log, and with it every request's values
        builder.Logging.AddFilter("OpenIddict", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.EntityFrameworkCore", LogLevel.Warning);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<Startup.DatabaseHoldService>();
        builder.Services.AddHostedService(provider => provider.GetRequiredService<Startup.DatabaseHoldService>());
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<IGameStore>(provider => options.Store == "postgres"
            ? new PostgresGameStore(options.Connection!, provider.GetRequiredService<RepeatLimitedLogger>(),
                provider.GetRequiredService<TimeProvider>(), options.CacheMegabytes)
            : new SqliteGameStore(options.DataDir, provider.GetRequiredService<RepeatLimitedLogger>(),
                provider.GetRequiredService<TimeProvider>(), options.CacheMegabytes));
        // failures that repeat (a full disk fails every write) are written once a minute with their count
        builder.Services.AddSingleton(provider => new RepeatLimitedLogger(
            provider.GetRequiredService<ILoggerFactory>().CreateLogger("PowderRun.Server"), provider.GetRequiredService<TimeProvider>()));
        var certificate = options.Cert is { } cert ? X509CertificateLoader.LoadPkcs12FromFile(cert, options.CertPassword) : null;
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Kestrel answers past its own limits with an empty body, so it is given room and the
            // server's limits (a list of 5,000 quoted 20-digit ids travels in the request line) are
            // kept by HttpLimits, which answers in words
            kestrel.Limits.MaxRequestLineSize = HttpLimits.KestrelRequestLine;
            kestrel.Limits.MaxRequestHeadersTotalSize = HttpLimits.KestrelHeaders;
            if (certificate is not null)
            {
                kestrel.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
            }
        });
        var limits = options.RateLimit > 0 ? new RequestLimits(options.RateLimit) : null;
        if (limits is not null)
        {
            builder.Services.AddSingleton(limits);
            builder.Services.AddRateLimiter(limiter => ConfigureRateLimit(limiter, limits));
        }
        builder.Services.AddFriendsNetwork(options);
        builder.Services.AddServerMetrics();
        services?.Invoke(builder.Services);

        var app = builder.Build();
        await app.Services.GetRequiredService<IGameStore>().InitializeAsync();
        await app.InitializeFriendsNetworkAsync();
        app.Use(HttpLimits.ApplyAsync);
        app.Use(AnswerErrors);
        app.Use(RequestShape.CheckAsync);
        if (options.RateLimit > 0)
        {
            app.UseRateLimiter();
        }
        app.UseFriendsNetwork(options);
        app.MapGroup("").Guard(options, limits).MapGameEndpoints(options.OpenProtocol);
        app.MapFriendsNetwork();
        app.MapHealth();
        app.MapMetrics();
        return app;
    }

    // --urls, ASPNETCORE_URLS, the port settings or Kestrel's own endpoints
    private static bool ListenAddressGiven(IConfiguration configuration) =>
        !string.IsNullOrWhiteSpace(configuration["urls"]) || !string.IsNullOrWhiteSpace(configuration["http_ports"])
        || !string.IsNullOrWhiteSpace(configuration["https_ports"]) || configuration.GetSection("Kestrel:Endpoints").Exists();

    // one address may not flood the server; the player's own budget is charged by the protocol's guard
    private static void ConfigureRateLimit(RateLimiterOptions limiter, RequestLimits limits)
    {
        limiter.GlobalLimiter = limits.Addresses;
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.OnRejected = (rejected, cancel) =>
            new ValueTask(RequestLimits.RefuseAsync(rejected.HttpContext, RequestLimits.RetryAfter(rejected.Lease)));
    }

    // a bad query gets 400 with its reason; anything else is logged and answered 500, and nothing is
    // half done. A request answered without waiting passes through without a task of its own.
    private static Task AnswerErrors(HttpContext context, RequestDelegate next)
    {
        try
        {
            var task = next(context);
            return task.IsCompletedSuccessfully ? Task.CompletedTask : AnswerErrorsAsync(context, task);
        }
        catch (Exception error) when (Answerable(context, error))
        {
            return AnswerError(context, error);
        }
    }

    private static async Task AnswerErrorsAsync(HttpContext context, Task running)
    {
        try
        {
            await running;
        }
        catch (Exception error) when (Answerable(context, error))
        {
            await AnswerError(context, error);
        }
    }

    private static bool Answerable(HttpContext context, Exception error) =>
        !context.Response.HasStarted && error is not OperationCanceledException;

    private static Task AnswerError(HttpContext context, Exception error)
    {
        if (error is BadQueryException bad)
        {
            return Plain(context, StatusCodes.Status400BadRequest, bad.Message);
        }
        context.RequestServices.GetRequiredService<RepeatLimitedLogger>()
            .LogError(error, "Request {Path} failed", context.Request.Path);
        return Plain(context, StatusCodes.Status500InternalServerError, "the server could not answer this request");
    }

    private static Task Plain(HttpContext context, int status, string message)
    {
        context.Response.Clear();
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(message);
    }
}
