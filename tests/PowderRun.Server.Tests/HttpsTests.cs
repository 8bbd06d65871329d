/*
 * Starts the server with a self-signed certificate made on the spot and shows that it answers over
 * HTTPS with that very certificate. The certificate travels as a password-protected PFX file,
 * named in the server's arguments.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Extensions.Time.Testing;

namespace PowderRun.Server.Tests;

public class HttpsTests
{
    [Fact]
    public async Task WithACertificateTheServerSpeaksHttps()
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-cert-");
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        var file = Path.Combine(dir.FullName, "server.pfx");
        // The export includes the private key, which the server needs for the TLS handshake.
        await File.WriteAllBytesAsync(file, certificate.Export(X509ContentType.Pfx, password));
        var (storeArgs, cleanUp) = await RunningServer.NewStoreAsync(StoreKind.Sqlite);

        // StartAsync puts its own http address before these arguments, so the test relies on the
        // later --urls taking effect; the scheme check below confirms it.
        await using var server = await RunningServer.StartAsync(
            ["--urls", "https://127.0.0.1:0", "--cert", file, "--cert-password", password, .. storeArgs],
            async () =>
            {
                // Runs once the server has stopped, so neither the store nor the certificate file
                // is in use any more.
                await cleanUp();
                dir.Delete(recursive: true);
            },
            new FakeTimeProvider());

        Assert.Equal("https", server.BaseAddress.Scheme);
        string? seen = null;
        // The server's own Client would reject a self-signed certificate. This one accepts a
        // certificate by its thumbprint alone and notes what was presented.
        using var client = new HttpClient(new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, presented, _, _) =>
            {
                seen = presented?.Thumbprint;
                return presented?.Thumbprint == certificate.Thumbprint;
            },
        })
        { BaseAddress = server.BaseAddress };
        Assert.Equal("0", await client.GetStringAsync(Paths.GiftCount("11")));
        Assert.Equal(certificate.Thumbprint, seen);
    }
}
