using System.Net;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace PowderRun.Server.Tests.Friends;

public class AuthenticationStepTests
{
    // the authentication step asks every request handler it knows (the sign-in server's among
    // them) whether a request is theirs: a game request skips that step, a web page goes through
    // it once; with the token check on, a request naming a player is still refused without a token
    [Theory]
    [InlineData("--open-protocol", HttpStatusCode.OK)]
    [InlineData("--open-protocol=false", HttpStatusCode.Unauthorized)]
    public async Task GameRequestsSkipTheAuthenticationStepAndPagesRunItOnce(string protocol, HttpStatusCode namingAPlayer)
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-server-");
        var seen = new SeenRequests();
        var app = await ServerApp.BuildAsync(["--urls", "http://127.0.0.1:0", "--data-dir", dir.FullName, protocol], services =>
        {
            services.AddSingleton(seen);
            services.AddAuthentication().AddScheme<AuthenticationSchemeOptions, CountingHandler>("counting", null);
        });
        try
        {
            await app.StartAsync();
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            using var client = new HttpClient { BaseAddress = new Uri(address) };

            Assert.Equal(namingAPlayer, (await client.GetAsync(Paths.FriendsLevels("11", "12"))).StatusCode);
            Assert.Equal(namingAPlayer, (await client.GetAsync(Paths.GiftCount("11"))).StatusCode);
            Assert.Empty(seen.Paths);

            var page = await client.GetAsync("/account/create");
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            Assert.Equal(["/account/create"], seen.Paths);
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            dir.Delete(recursive: true);
        }
    }

    public sealed class SeenRequests
    {
        public List<string> Paths { get; } = [];
    }

    // takes no request, only notes each one it is asked about
    private sealed class CountingHandler(
        IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, SeenRequests seen)
        : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder), IAuthenticationRequestHandler
    {
        public Task<bool> HandleRequestAsync()
        {
            lock (seen)
            {
                seen.Paths.Add(Request.Path.Value ?? "");
            }
            return Task.FromResult(false);
        }

        protected override Task<AuthenticateResult> HandleAuthenticateAsync() => Task.FromResult(AuthenticateResult.NoResult());
    }
}
