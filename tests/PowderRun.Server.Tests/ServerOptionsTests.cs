/*
 * Feeds command-line arguments through the configuration builder into ServerOptions.From, and
 * checks the values read, the defaults and the refusals.
 */
using Microsoft.Extensions.Configuration;

namespace PowderRun.Server.Tests;

public class ServerOptionsTests
{
    [Theory]
    [InlineData("--store", "mysql")]
    [InlineData("--store", "postgres")]
    [InlineData("--rate-limit", "lots")]
    [InlineData("--rate-limit", "-5")]
    [InlineData("--cert", "/nonexistent/server.pfx")]
    public void AWrongOptionIsRefusedWithItsName(string option, string value)
    {
        // The value postgres is a known store, but it is refused here because no --connection
        // comes with it.
        var error = Assert.Throws<ArgumentException>(() => Read(option, value));
        Assert.Contains(option, error.Message);
    }

    [Fact]
    public void OptionsComeFromTheCommandLine()
    {
        // The store name is matched in any case and kept in lower case. A rate limit of 0 is
        // accepted, while -5 is refused above.
        var options = Read("--store", "Postgres", "--connection", "Host=127.0.0.1", "--data-dir", "/srv/d", "--rate-limit", "0");

        Assert.Equal(("postgres", "Host=127.0.0.1", "/srv/d", 0), (options.Store, options.Connection, options.DataDir, options.RateLimit));
    }

    [Fact]
    public void WithoutOptionsTheServerUsesSqliteInData()
    {
        var options = Read();

        Assert.Equal(("sqlite", "data", ServerOptions.DefaultRateLimit, null), (options.Store, options.DataDir, options.RateLimit, options.Cert));
    }

    private static ServerOptions Read(params string[] args) =>
        ServerOptions.From(new ConfigurationBuilder().AddCommandLine(args, new Dictionary<string, string>(ServerOptions.Switches)).Build());
}
