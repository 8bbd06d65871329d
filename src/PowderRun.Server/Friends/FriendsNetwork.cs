using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.Extensions.Options;
using OpenIddict.Server;
using OpenIddict.Validation.AspNetCore;
using static OpenIddict.Abstractions.OpenIddictConstants;
using PowderRun.Protocol;

namespace PowderRun.Server.Friends;

/// <summary>The friends network's wiring: database, sign-in server, token check, cookies, pages and graph.</summary>
public static class FriendsNetwork
{
    public static readonly TimeSpan AccessTokenLifetime = TimeSpan.FromHours(1);
    public static readonly TimeSpan RefreshTokenLifetime = TimeSpan.FromDays(60);

    public static void AddFriendsNetwork(this IServiceCollection services, ServerOptions options)
    {
        services.AddSingleton(provider => new FriendsPool(FriendsDatabase.DataSource(options),
            options.Store == "postgres" ? null : FriendsDatabase.SqliteConnectionText(options)));
        services.AddSingleton<SqliteWriteGate>();
        services.AddHttpContextAccessor();
        services.AddSingleton<RenewalCommits>();
        services.AddDbContext<FriendsDb>((provider, builder) => FriendsDatabase.Configure(builder, options,
            provider.GetRequiredService<FriendsPool>().Postgres, provider.GetRequiredService<SqliteWriteGate>(),
            provider.GetRequiredService<RenewalCommits>()));
        services.AddScoped<AccountService>();
        services.AddSingleton<SignInThrottle>();
        services.AddScoped<FriendGraph>();
        services.AddScoped<DemoPlayers>();
        services.AddScoped<NetworkMessages>();
        services.AddSingleton<AccessTokenCheck>();
        services.AddSingleton<NewsHub>();
        services.AddScoped<GiftRules>();
        services.AddSingleton<BestTimeNews>();

        // cookies and antiforgery tokens made by one server are read by every other on the database;
        // with an operator key, their keys are sealed under it there
        var operatorKey = options.KeyFile is { } keyFile ? OperatorKey.Read(keyFile) : null;
        services.AddSingleton(new OperatorKeyHolder(operatorKey));
        if (operatorKey is not null)
        {
            services.AddSingleton(operatorKey);
        }
        var protection = services.AddDataProtection().SetApplicationName("PowderRun").PersistKeysToDbContext<FriendsDb>();
        if (operatorKey is not null)
        {
            protection.Services.Configure<Microsoft.AspNetCore.DataProtection.KeyManagement.KeyManagementOptions>(keys =>
                keys.XmlEncryptor = new OperatorKeyXmlEncryptor(operatorKey));
        }
        services.AddAntiforgery(antiforgery =>
        {
            antiforgery.Cookie.Name = "powderrun.antiforgery";
            antiforgery.Cookie.HttpOnly = true;
            antiforgery.Cookie.SameSite = SameSiteMode.Strict;
        });
        services.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme)
            .AddCookie(cookie =>
            {
                cookie.Cookie.Name = "powderrun.session";
                cookie.Cookie.HttpOnly = true;
                cookie.Cookie.SameSite = SameSiteMode.Lax;
                cookie.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
                cookie.LoginPath = PageSession.SignInPath;
                cookie.ReturnUrlParameter = "returnUrl";
                cookie.ExpireTimeSpan = TimeSpan.FromDays(14);
                cookie.SlidingExpiration = true;
            });

        // a page cookie holds only its session's key; the session lives in the database, so signing out ends it
        services.AddHttpContextAccessor();
        services.AddSingleton<WebSessionStore>();
        services.AddOptions<Microsoft.AspNetCore.Authentication.Cookies.CookieAuthenticationOptions>(CookieAuthenticationDefaults.AuthenticationScheme)
            .Configure<WebSessionStore>((cookie, store) => cookie.SessionStore = store);
        services.AddScoped<AccountEnding>();

        // the keys are read from the database at start, after the store has checked it (see SignInKeyRing)
        services.AddSingleton<SignInKeyRing>();
        services.AddSingleton<IConfigureOptions<OpenIddictServerOptions>>(provider => provider.GetRequiredService<SignInKeyRing>());
        services.AddOpenIddict()
            .AddCore(core => core.UseEntityFrameworkCore().UseDbContext<FriendsDb>())
            .AddServer(server =>
            {
                server.SetAuthorizationEndpointUris(ConnectEndpoints.Authorize.TrimStart('/'))
                    .SetTokenEndpointUris(ConnectEndpoints.Token.TrimStart('/'))
                    .SetUserInfoEndpointUris(ConnectEndpoints.UserInfo.TrimStart('/'))
                    .SetRevocationEndpointUris(ConnectEndpoints.Revoke.TrimStart('/'));
                server.AllowAuthorizationCodeFlow().RequireProofKeyForCodeExchange().AllowRefreshTokenFlow();
                server.Configure(settings => settings.CodeChallengeMethods.Remove(CodeChallengeMethods.Plain));
                server.RegisterScopes(Scopes.OpenId, Scopes.Profile, Scopes.OfflineAccess);
                server.SetAccessTokenLifetime(AccessTokenLifetime).SetRefreshTokenLifetime(RefreshTokenLifetime);
                if (options.Issuer is { } issuer)
                {
                    server.SetIssuer(new Uri(issuer));
                }
                // plain http is refused by SignInTransport unless both ends are this machine
                server.UseAspNetCore()
                    .EnableAuthorizationEndpointPassthrough()
                    .EnableTokenEndpointPassthrough()
                    .EnableUserInfoEndpointPassthrough()
                    .DisableTransportSecurityRequirement();
                server.RemoveEventHandler(OpenIddict.Server.OpenIddictServerHandlers.Authentication.ValidateClientRedirectUri.Descriptor);
                server.AddEventHandler(LoopbackRedirectHandler.Descriptor);
                server.AddEventHandler(BurnCodeOnWrongVerifierHandler.Descriptor);
                server.AddEventHandler(RevokeGrantHandler.Descriptor);
                server.AddEventHandler(RenewalWithoutIdentityTokenHandler.Descriptor);
                // the tokens are read by this server alone: signed, not encrypted, they are checked without a cipher
                server.DisableAccessTokenEncryption();
            })
            .AddValidation(validation =>
            {
                validation.UseLocalServer();
                // a revoked token, or one of a revoked grant, is refused (see AccessTokenCheck)
                validation.EnableTokenEntryValidation();
                validation.EnableAuthorizationEntryValidation();
                validation.UseAspNetCore();
            });
    }

    /// <summary>
    /// Makes the network's missing tables, reads (or on the first start makes) the sign-in keys, and
    /// registers the game as a client; run once the app is built and the game's store is ready.
    /// </summary>
    public static async Task InitializeFriendsNetworkAsync(this WebApplication app)
    {
        var options = app.Services.GetRequiredService<ServerOptions>();
        await using var startLock = await FriendsDatabase.LockStartAsync(options);
        await using (var scope = app.Services.CreateAsyncScope())
        {
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("PowderRun.Server");
            app.Services.GetRequiredService<SignInKeyRing>().Keys = await FriendsDatabase.PrepareAsync(
                scope.ServiceProvider.GetRequiredService<FriendsDb>(), app.Services.GetRequiredService<OperatorKeyHolder>().Key,
                warning => log.LogWarning("{Warning}", warning));
        }
        await ClientRegistration.EnsureAsync(app.Services);
    }

    public static void UseFriendsNetwork(this WebApplication app, ServerOptions options)
    {
        app.Use(SignInTransport.RequireHttpsOffLoopback);
        // the game's requests are checked by the guard below, which reads the bearer token itself
        app.UseWhen(context => !context.Request.Path.StartsWithSegments(ProtocolPaths.Root), web => web.UseAuthentication());
        // the host puts an authentication step of its own ahead of every request unless the pipeline
        // has one; the step in the branch above does not count, as a branch keeps its own properties.
        // Without this mark every game request ran the sign-in server's, the token validation's and
        // the cookie's handlers first (some 60 µs of a 180 µs ranked read), and a web page ran them twice.
        ((IApplicationBuilder)app).Properties[AuthenticationStepSet] = true;
    }

    public static void MapFriendsNetwork(this WebApplication app)
    {
        app.MapConnectEndpoints();
        app.MapSignInPages();
        app.MapAccountPages();
        app.MapGraphEndpoints();
        app.MapPictureEndpoints();
        app.MapNetworkPages();
        app.MapSharePages();
        app.MapEventsEndpoint();
        app.MapArtEndpoints();
    }

    // the name under which UseAuthentication marks a pipeline as having its step
    private const string AuthenticationStepSet = "__AuthenticationMiddlewareSet";

    /// <summary>The validation scheme that reads a bearer access token.</summary>
    public const string BearerScheme = OpenIddictValidationAspNetCoreDefaults.AuthenticationScheme;
}
