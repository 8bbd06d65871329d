/*
 * Starts the built server as a child process with settings it cannot start with, and checks how it
 * gives up. ServerExit.RunAsync waits for the process to end and throws if it is still running
 * after 60 seconds. AssertOneLine then holds the rule common to these failures: exit code 2 and a
 * single line on standard error that names the cause or the option to change.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace PowderRun.Server.Tests;

public class StartupFailureTests
{
    [Fact]
    public async Task APortInUseIsNamedWithWhatToDo()
    {
        // Port 0 lets the system pick a free port. The listener keeps it for the whole test, so
        // the server cannot bind to it.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        var dir = Directory.CreateTempSubdirectory("powderrun-port-");
        try
        {
            var run = await ServerExit.RunAsync("--urls", $"http://127.0.0.1:{port}", "--data-dir", dir.FullName);

            AssertOneLine(run, port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--urls");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task ADataFolderThatCannotBeWrittenIsNamed()
    {
        var file = Path.GetTempFileName();
        try
        {
            // a folder inside a plain file cannot be made, even by root
            var run = await ServerExit.RunAsync("--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(file, "data"));

            AssertOneLine(run, "data folder", "--data-dir");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task AWrongCertificatePasswordAndHttpsWithoutACertificateAreNamed()
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-cert-");
        try
        {
            using var rsa = RSA.Create(2048);
            var request = new CertificateRequest("CN=127.0.0.1", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
            using var certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            var pfx = Path.Combine(dir.FullName, "server.pfx");
            await File.WriteAllBytesAsync(pfx, certificate.Export(X509ContentType.Pfx, "right"));
            var data = Path.Combine(dir.FullName, "data");

            // The file was exported with the password "right", so it exists and is a valid
            // certificate but cannot be opened with this one.
            var wrong = await ServerExit.RunAsync("--urls", "https://127.0.0.1:0", "--data-dir", data, "--cert", pfx, "--cert-password", "wrong");
            AssertOneLine(wrong, "--cert-password");
            // The password given must not be repeated in the message. As it is an ordinary word,
            // the message may not use "wrong" in any other sense either.
            Assert.DoesNotContain("wrong", wrong.Error.Replace("--cert-password", ""));

            // Same address and data folder, but no certificate at all: the message has to point to
            // --cert.
            var none = await ServerExit.RunAsync("--urls", "https://127.0.0.1:0", "--data-dir", data);
            AssertOneLine(none, "--cert");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task APostgresThatIsNotUpIsWaitedForThenNamedWithoutItsPassword()
    {
        // nothing listens on port 1: every connection attempt is refused at once
        var started = DateTime.UtcNow;
        var run = await ServerExit.RunAsync("--urls", "http://127.0.0.1:0", "--store", "postgres",
            "--connection", "Host=127.0.0.1;Port=1;Database=powderrun;Username=game;Password=Hunter2secret");

        AssertOneLine(run, "PostgreSQL", "127.0.0.1:1", "--connection");
        // Standard output is searched as well, since a password could also slip out through
        // ordinary logging.
        Assert.DoesNotContain("Hunter2secret", run.Error + run.Out);
        // Refused connections return at once, so a run of five seconds or more shows that the
        // server kept waiting before it gave up.
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromSeconds(5), "the server gave up without waiting for PostgreSQL");
    }

    private static void AssertOneLine(ServerExit run, params string[] words)
    {
        // Assert.True is used for its message: a different exit code is reported together with
        // what the server wrote.
        Assert.True(run.Code == 2, $"exit code {run.Code}: {run.Error}");
        // Single fails on no line as well as on several, so a stack trace after the message would
        // be caught.
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("powderrun-server: ", line);
        foreach (var word in words)
        {
            Assert.Contains(word, line);
        }
    }
}
