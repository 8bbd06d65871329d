/*
 * Starts a real HTTPS server on a self-signed certificate and checks that both the sign-in and a
 * plain game request report the untrusted chain as their error. InitializeAsync makes the
 * certificate, starts the server and reads its address before the test runs; DisposeAsync undoes
 * this afterwards. The certificate, the server's data and the game's folder share one temporary
 * directory.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using PowderRun.Screens;
using PowderRun.Server;

namespace PowderRun.EndToEnd.Tests;

/// <summary>A server on the local network with a certificate of its own making, which this computer does not trust.</summary>
public sealed class UntrustedCertificateTests : IAsyncLifetime
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("powderrun-e2e-cert-");
    private WebApplication _app = null!;
    private Uri _address = null!;

    public async Task InitializeAsync()
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Valid from yesterday to tomorrow, so the dates give no reason to refuse it and the
        // missing trusted root remains.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        string password = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        string file = Path.Combine(_dir.FullName, "server.pfx");
        await File.WriteAllBytesAsync(file, certificate.Export(X509ContentType.Pfx, password));
        // Port 0 lets the system choose a free port, so the address is known only once the server
        // has started.
        _app = await ServerApp.BuildAsync(["--urls", "https://127.0.0.1:0", "--cert", file, "--cert-password", password,
            "--data-dir", Path.Combine(_dir.FullName, "data"), "--rate-limit", "0"]);
        await _app.StartAsync();
        // Trimming and then adding the slash leaves exactly one at the end, which the test relies
        // on when it appends a relative path to the address.
        _address = new Uri(_app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/");
    }

    public async Task DisposeAsync()
    {
        // The server goes first because its data lies in the folder deleted next.
        await _app.DisposeAsync();
        _dir.Delete(recursive: true);
    }

    [Fact]
    public void TheSignInAndTheGameRequestsFailWithTheCertificatesReason()
    {
        var browser = new ScriptedBrowser(_address, ScriptedBrowser.Nobody);
        using var game = new GameSession(Path.Combine(_dir.FullName, "game"), _address, browser).OnTitle();
        var title = game.Headless.FindComponent<TitleScreen>()!;
        Assert.True(game.RunUntil(() => title.FacebookConnectButton!.ActiveSelf), "the connect button never showed");
        title.BUTTON_CLICK_FacebookConnect();
        Assert.True(game.RunUntil(() => game.LogText.Contains("UntrustedRoot", StringComparison.Ordinal), 30), game.LogText);

        // The button press leaves its reason in the log only as far as this test sees; a direct
        // call returns a result whose Error can be checked.
        var signIn = game.Network.LogInWithReadPermissions(["public_profile"]);
        Assert.True(game.RunUntil(() => signIn.IsDone), "the sign-in never ended");

        // the outer message alone says "see inner exception"; the reason that helps is the untrusted chain
        Assert.Contains("UntrustedRoot", signIn.Error);
        Assert.DoesNotContain("see inner exception", signIn.Error);
        var request = game.Http.Get(_address.AbsoluteUri + "ForGames/PowderRun/GetGiftCount.php?ID=11");
        Assert.True(game.RunUntil(() => request.IsDone), "the request never ended");
        Assert.Contains("UntrustedRoot", request.Error);
        // Both attempts failed before there was a sign-in page to open, so the player is not sent
        // to a browser.
        Assert.Empty(browser.Opened);
    }
}
