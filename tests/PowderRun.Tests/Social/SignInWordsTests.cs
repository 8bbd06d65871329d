/*
 * Runs the real FriendsNetwork against local endpoints that cannot be used and checks the error
 * text a player gets. One test aims at a closed port, the other at an HTTPS server with a
 * self-signed certificate; both go through SignInError, which starts a login, waits for it to
 * finish and returns its error. The expected text is a PlainWords sentence followed by the
 * technical reason.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Social;

namespace PowderRun.Tests.Social;

/// <summary>A sign-in that cannot reach the network fails in the player's words, with the reason inside.</summary>
public sealed class SignInWordsTests
{
    /// <summary>
    /// Loads no token and drops what it is given, so each network starts without a stored sign-in
    /// and leaves nothing behind.
    /// </summary>
    private sealed class NoStore : IRefreshTokenStore
    {
        public string? Load() => null;
        public void Store(string? refreshToken) { }
    }

    private static string SignInError(string issuer)
    {
        var opener = new RecordingUrlOpener();
        using var network = new FriendsNetwork(new FriendsNetworkSettings { Issuer = issuer, RequestTimeout = TimeSpan.FromSeconds(10) },
            opener, new MemoryLog(), new NoStore());
        var result = network.LogInWithReadPermissions(["public_profile"]);
        // The wait of 20 seconds is longer than the 10 seconds allowed for a request, so a request
        // that times out still ends as a result with an error and does not fail the wait itself.
        Assert.True(SpinWait.SpinUntil(() => result.IsDone, TimeSpan.FromSeconds(20)));
        Assert.Empty(opener.Opened); // the browser is not sent to a network that is not there
        return result.Error;
    }

    [Fact]
    public void AServerThatIsNotThereCannotBeReached()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves a number on which
        // nobody listens, so the connection is refused at once.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        Assert.StartsWith(PlainWords.NotReached + ": Connection refused", SignInError($"http://127.0.0.1:{port}/"));
    }

    [Fact]
    public async Task AServerWithACertificateNobodyVouchesForIsNotTrustedAndTheReasonIsSaid()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // The certificate names the loopback address, so the name check passes and the missing
        // trusted root is what remains to complain about.
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The PFX export carries the private key along with the certificate; Kestrel needs it to
        // answer the TLS handshake.
        using var certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, o => o.UseHttps(certificate)));
        await using var app = builder.Build();
        app.MapGet("/.well-known/openid-configuration", () => Results.Json(new { issuer = "x" }));
        await app.StartAsync();
        // The port was left to the system too, so the address is known only after the app has
        // started.
        string address = app.Urls.First();

        string error = SignInError(address + "/");

        Assert.StartsWith(PlainWords.NotTrusted + ": ", error);
        Assert.Contains("UntrustedRoot", error);
    }
}
