/*
 * Checks how command line arguments become the issuer address and the open-protocol switch,
 * without starting a server.
 */
using PowderRun.Server.Startup;

namespace PowderRun.Server.Tests.Friends;

public sealed class NetworkOptionsTests
{
    /// <summary>
    /// A bare flag counts as true, the later of two values wins, and an issuer given without a path
    /// gains a closing slash.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new[] { "--open-protocol" }, null, true)]
    [InlineData(new[] { "--open-protocol", "--store", "sqlite" }, null, true)]
    [InlineData(new[] { "--open-protocol", "--open-protocol=false" }, null, false)]
    [InlineData(new[] { "--issuer", "https://ski.example.org" }, "https://ski.example.org/", false)]
    [InlineData(new[] { "--issuer", "http://127.0.0.1:5080/net/" }, "http://127.0.0.1:5080/net/", false)]
    public void TheIssuerAndTheOpenProtocolComeFromTheCommandLine(string[] args, string? issuer, bool open)
    {
        // Returns nothing that is used, so it can fail the test only by throwing; it takes the
        // expanded arguments, FromArgs the raw ones.
        ServerCommandLine.Check(ServerOptions.ExpandFlags(args), ServerOptions.Switches.Keys);
        var options = ServerOptions.FromArgs(args);

        Assert.Equal((issuer, open), (options.Issuer, options.OpenProtocol));
    }

    /// <summary>
    /// The refused issuers lack a scheme, use one other than http or https, or carry a query.
    /// </summary>
    [Theory]
    [InlineData("--issuer", "ski.example.org")]
    [InlineData("--issuer", "ftp://ski.example.org/")]
    [InlineData("--issuer", "https://ski.example.org/?x=1")]
    [InlineData("--open-protocol", "maybe")]
    public void AWrongValueIsRefusedWithItsName(string option, string value)
    {
        var error = Assert.Throws<ArgumentException>(() => ServerOptions.FromArgs([option + "=" + value]));
        Assert.Contains(option, error.Message);
    }
}
