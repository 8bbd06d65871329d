using System.Globalization;

namespace PowderRun.Server;

/// <summary>The server's own options, from the command line or any ASP.NET Core configuration source.</summary>
public sealed record ServerOptions
{
    /// <summary>Default requests per minute allowed from one client address.</summary>
    public const int DefaultRateLimit = 600;

    /// <summary>Command-line switches and the configuration keys they set.</summary>
    public static readonly IReadOnlyDictionary<string, string> Switches = new Dictionary<string, string>
    {
        ["--store"] = "Server:Store",
        ["--connection"] = "Server:Connection",
        ["--data-dir"] = "Server:DataDir",
        ["--cert"] = "Server:Cert",
        ["--cert-password"] = "Server:CertPassword",
        ["--rate-limit"] = "Server:RateLimit",
        ["--issuer"] = "Server:Issuer",
        ["--open-protocol"] = "Server:OpenProtocol",
        ["--key-file"] = "Server:KeyFile",
        ["--cache-mb"] = "Server:CacheMb",
    };

    /// <summary>Switches that take no value on the command line.</summary>
    public static readonly IReadOnlyList<string> Flags = ["--open-protocol"];

    /// <summary>"sqlite" (the default) or "postgres".</summary>
    public string Store { get; init; } = "sqlite";

    /// <summary>The PostgreSQL connection string.</summary>
    public string? Connection { get; init; }

    /// <summary>Folder of the SQLite file.</summary>
    public string DataDir { get; init; } = "data";

    /// <summary>A PKCS#12 certificate file for HTTPS.</summary>
    public string? Cert { get; init; }

    /// <summary>The certificate file's password.</summary>
    public string? CertPassword { get; init; }

    /// <summary>The operator's key file, under which the sign-in keys are stored in the database; null: stored plain.</summary>
    public string? KeyFile { get; init; }

    /// <summary>Requests per minute allowed from one client address; 0 turns the limit off.</summary>
    public int RateLimit { get; init; } = DefaultRateLimit;

    /// <summary>Megabytes of memory for the copy of the players being read.</summary>
    public int CacheMegabytes { get; init; } = Storage.ScoreIndex.DefaultMegabytes;

    /// <summary>The options of a command line and the environment, as the server reads them.</summary>
    public static ServerOptions FromArgs(string[] args) =>
        From(new ConfigurationBuilder().AddEnvironmentVariables()
            .AddCommandLine(ExpandFlags(args), new Dictionary<string, string>(Switches)).Build());
    /// <summary>
    /// The friends network's address as players reach it, ending with "/"; servers sharing one database
    /// set the same one. Null: the address each request came to.
    /// </summary>
    public string? Issuer { get; init; }

    /// <summary>Answers game requests without the player's access token, for old clients.</summary>
    public bool OpenProtocol { get; init; }

    /// <summary>The command line with each value-less flag given the value true, as the configuration reader wants.</summary>
    public static string[] ExpandFlags(string[] args) =>
        args.Select(arg => Flags.Contains(arg) ? arg + "=true" : arg).ToArray();

    /// <summary>Reads and checks the options; a wrong value throws with a one-line reason.</summary>
    public static ServerOptions From(IConfiguration configuration)
    {
        var section = configuration.GetSection("Server");
        var options = new ServerOptions
        {
            Store = (section["Store"] ?? "sqlite").Trim().ToLowerInvariant(),
            Connection = section["Connection"],
            DataDir = section["DataDir"] is { Length: > 0 } dir ? dir : "data",
            Cert = section["Cert"] is { Length: > 0 } cert ? cert : null,
            CertPassword = section["CertPassword"],
            KeyFile = section["KeyFile"] is { Length: > 0 } keyFile ? keyFile : null,
            RateLimit = section["RateLimit"] is { } limit ? ParseLimit(limit) : DefaultRateLimit,
            Issuer = section["Issuer"] is { Length: > 0 } issuer ? ParseIssuer(issuer) : null,
            OpenProtocol = section["OpenProtocol"] is { } open && ParseSwitch("--open-protocol", open),
            CacheMegabytes = section["CacheMb"] is { } cache ? ParseCache(cache) : Storage.ScoreIndex.DefaultMegabytes,
        };
        if (options.Store is not ("sqlite" or "postgres"))
        {
            throw new ArgumentException($"--store must be sqlite or postgres, not \"{options.Store}\"");
        }
        if (options.Store == "postgres" && string.IsNullOrWhiteSpace(options.Connection))
        {
            throw new ArgumentException("--store postgres needs --connection \"Host=...;Database=...\"");
        }
        if (options.Cert is not null && !File.Exists(options.Cert))
        {
            throw new ArgumentException($"--cert: no file at {options.Cert}");
        }
        return options;
    }

    private static string ParseIssuer(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Query.Length == 0 && uri.Fragment.Length == 0
            ? uri.AbsoluteUri.TrimEnd('/') + "/"
            : throw new ArgumentException($"--issuer must be an http or https address such as https://ski.example.org/, not \"{text}\"");

    private static bool ParseSwitch(string name, string text) =>
        bool.TryParse(text, out var value) ? value : throw new ArgumentException($"{name} takes true or false, not \"{text}\"");

    // at least one megabyte (about 5,000 players of 10 records), at most a terabyte
    private static int ParseCache(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var megabytes) && megabytes is >= 1 and <= 1 << 20
            ? megabytes
            : throw new ArgumentException($"--cache-mb must be a whole number of megabytes from 1 to {1 << 20}, not \"{text}\"");

    private static int ParseLimit(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var limit)
            ? limit
            : throw new ArgumentException($"--rate-limit must be a whole number of requests per minute, not \"{text}\"");
}
