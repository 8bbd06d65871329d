namespace PowderRun.Server.Startup;

/// <summary>The server's command line: which options it knows, the usage text, and the check made before start.</summary>
public static class ServerCommandLine
{
    /// <summary>ASP.NET Core's own options that the server passes on.</summary>
    private static readonly string[] HostOptions = ["--urls", "--environment", "--contentRoot", "--applicationName"];

    public const string Usage =
        """
        usage: PowderRun.Server [options]
               PowderRun.Server seed-demo [--store ... --connection ... --data-dir ...]
               PowderRun.Server backup FILE [--data-dir DIR]

          --urls URL                 where to listen (several addresses separated by ";"); default http://127.0.0.1:5080,
                                     the game's default server; http://0.0.0.0:5080 lets other machines in
          --data-dir DIR             folder of the SQLite file powderrun.db (default "data"), created on first start
          --store sqlite|postgres    the database (default sqlite)
          --connection TEXT          PostgreSQL connection string, for --store postgres
          --cert FILE                a PKCS#12 certificate for the https:// addresses of --urls
          --cert-password TEXT       the certificate's password (prefer Server__CertPassword in the environment)
          --rate-limit N             requests per minute from one client address, and for one player once the token proves it (default 600; 0 = off)
          --issuer URL               the friends network's address as players reach it (servers sharing one database set the same)
          --open-protocol            answer game requests without the player's access token, and show friends
                                     times sent without their run (for old clients and trusted set-ups only)
          --key-file FILE            the operator key (32 bytes or more) under which the sign-in keys are kept in the database
          --cache-mb N               megabytes of memory for the players being read, the rest stays in the database (default 64)
          --help                     print this text

        seed-demo adds the demo players Ann, Ben and Cleo (password "demo") and befriends them with everyone.
        backup writes a whole copy of the SQLite database to the new file FILE (0600), while the server runs;
        for PostgreSQL use pg_dump (see docs/server-operation.md). GET /healthz answers "ok" while the database does.

        Every option can also come from the environment: Server__Store, Server__Connection, Server__DataDir,
        Server__Cert, Server__CertPassword, Server__RateLimit, Server__Issuer, Server__OpenProtocol,
        Server__CacheMb, Server__KeyFile.
        """;

    /// <summary>Words the server takes as a command in first place, before any option.</summary>
    public static readonly List<string> Commands = ["seed-demo", "backup"];

    /// <summary>True when the command line asks for the usage text.</summary>
    public static bool WantsHelp(IReadOnlyList<string> args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?");

    /// <summary>
    /// Refuses an option the server does not know, or one given without its value, with a one-line reason.
    /// Options are "--name value" or "--name=value".
    /// </summary>
    public static void Check(IReadOnlyList<string> args, IEnumerable<string> serverSwitches)
    {
        var known = new HashSet<string>(serverSwitches.Concat(HostOptions), StringComparer.OrdinalIgnoreCase);
        // backup's file follows the command word
        var first = args.Count == 0 || !Commands.Contains(args[0]) ? 0 : args[0] == "backup" ? 2 : 1;
        for (var i = first; i < args.Count; i++)
        {
            var arg = args[i];
            var equals = arg.IndexOf('=');
            var name = equals > 0 ? arg[..equals] : arg;
            if (!name.StartsWith("--", StringComparison.Ordinal) || !known.Contains(name))
            {
                throw new ArgumentException($"unknown option \"{arg}\"");
            }
            if (equals < 0)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException($"{name} needs a value");
                }
                i++;
            }
        }
    }
}
