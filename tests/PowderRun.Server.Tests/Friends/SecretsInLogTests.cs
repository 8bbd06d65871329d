/*
 * Checks that secrets passing through the server stay out of its log. The test builds the app
 * itself so that it can add Capture, a logger that copies each message to a queue the test holds.
 * It then signs a player up, tries a wrong password, sends a game request, stops the app and
 * searches the lines.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace PowderRun.Server.Tests.Friends;

public sealed class SecretsInLogTests
{
    [Fact]
    public async Task TheServersLogHoldsNoPasswordCodeOrToken()
    {
        // Requests log from several threads at once, so the queue has to be a concurrent one.
        var lines = new ConcurrentQueue<string>();
        var (storeArgs, cleanUp) = await RunningServer.NewStoreAsync(StoreKind.Sqlite);
        try
        {
            await using var app = await ServerApp.BuildAsync(["--urls", "http://127.0.0.1:0", RunningServer.Guarded, .. storeArgs],
                services => services.AddSingleton<ILoggerProvider>(new Capture(lines)));
            await app.StartAsync();
            // Port 0 becomes a real port only when the app starts, so the address can't be read
            // before StartAsync.
            var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/");
            using var browser = new FormBrowser(address);
            var login = await GameSignIn.NewPlayerAsync(address, browser, "Ann", "ann", "secret-password-77");
            // The sign-in code is seen only in the query of the address the browser was sent on
            // to.
            var code = System.Web.HttpUtility.ParseQueryString(browser.LeftTo!.Query)["code"]!;
            using var wrong = new FormBrowser(address);
            await wrong.OpenAsync("account/signin");
            // A refused password counts as a secret too, since it is often a real one mistyped.
            await wrong.SubmitAsync("/account/signin", new Dictionary<string, string> { ["username"] = "ann", ["password"] = "other-password-88" });
            using var client = new HttpClient { BaseAddress = address };
            using var request = new HttpRequestMessage(HttpMethod.Get, Paths.ScoreSend("1", 1, 48, 3));
            request.Headers.Authorization = new("Bearer", login.AccessToken);
            (await client.SendAsync(request)).Dispose();
            // Stopping first brings the lines logged during shutdown into the search.
            await app.StopAsync();

            var log = string.Join("\n", lines);
            // Proves that the capture works: over an empty log the checks below would pass without
            // testing anything.
            Assert.Contains("Now listening on", log);
            foreach (var secret in new[] { "secret-password-77", "other-password-88", code, login.AccessToken, login.RefreshToken })
            {
                Assert.DoesNotContain(secret, log);
            }
        }
        finally
        {
            await cleanUp();
        }
    }

    private sealed class Capture(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// Takes every level it is offered; the logging factory's own level filters still apply
        /// before it.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Formatters usually leave the exception out, so it is added here: its message could hold
        /// a secret as well.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + " " + exception);

        public void Dispose()
        {
        }
    }
}
