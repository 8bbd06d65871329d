/*
 * Ties each command name to its usage text and the method that runs it, in one table. Help is
 * written from that same table, so a new entry appears in the usage text without another edit, and
 * it ends with the benchmark classes Suites finds by reflection. Options are not parsed here: a
 * command's method receives the string array and reads what it needs.
 */
namespace PowderRun.Bench;

/// <summary>The benchmark's own commands, beside the BenchmarkDotNet suites picked with --filter.</summary>
internal static class Commands
{
    /// <summary>
    /// Arguments and Does are only text for Help, so changing them does not change what a command
    /// accepts. Run's result is an int inside a task, which lets synchronous and asynchronous
    /// commands share one type.
    /// </summary>
    public sealed record Command(string Name, string Arguments, string Does, Func<string[], Task<int>> Run);

    /// <summary>
    /// Help lists the entries in this order. The name bare-window is also passed by GameLaunch when
    /// it starts this program as a child process, so renaming it here alone breaks game-launch.
    /// Synchronous commands finish before Task.FromResult wraps their result.
    /// </summary>
    public static readonly Command[] All =
    [
        new("game-launch", "[--runs N] [--game PATH] [--launch-only]",
            "the game's start-up and memory against a bare window (under a display)", GameLaunch.RunAsync),
        new("server-pair", "[--seconds N] [--server-cores A-B] [--client-cores A-B] [--pg CONNECTION] [--only ranked|score]",
            "the game server side by side with a minimal endpoint, and PostgreSQL beside SQLite", ServerPair.RunAsync),
        new("token-renewal", "[--seconds N] [--server-cores A-B] [--players N]",
            "the token endpoint's renewals a second on SQLite, signed-in players renewing back to back", TokenRenewal.RunAsync),
        new("verified-pair", "[--seconds N] [--server-cores A-B]",
            "the score send with its run (replayed by the server) beside the send of a bare time, and the replay's cost", VerifiedSendPair.RunAsync),
        new("server-load", "[--seconds N]", "the game server's peak rates and latencies on SQLite", ServerLoad.RunAsync),
        new("slope-check", "[JOBS]", "the full check of slopes 1 to 250 beside a baseline (use taskset)",
            args => Task.FromResult(SlopeCheckBench.Run(args))),
        new("bare-window", "[--sprites N] [--seconds S]", "the bare window the game-launch pairs are measured against",
            args => Task.FromResult(BareWindow.Run(args))),
        new("population-fill", "--players N (--data-dir DIR | --pg CONNECTION) [--minutes M]",
            "fills a store with a synthetic population by the database's bulk path", PopulationFill.RunAsync),
        new("scale-read", "(--data-dir DIR | --pg CONNECTION) --players N [--cache-mb M] [--seconds S] [--rate R] [--server-cores A-B] [--server-dll PATH]",
            "start-up, memory and cold and warm Ranked scores over a filled population", ScaleRead.RunAsync),
        new("scale-out", "--pg CONNECTION --players N [--servers 1,2,4] [--server-cores A-B;C-D;...] [--client-cores A-B] [--pg-pid PID] [--seconds S]",
            "a mixed load through 1, 2 and 4 servers on one PostgreSQL, and what PostgreSQL waits on", ScaleOut.RunAsync),
        new("minimal-server", "--urls URL [--answer FILE]", "the minimal endpoint the server-pair pairs are measured against",
            MinimalEndpoint.RunAsync),
    ];

    /// <summary>
    /// Built anew on each read, including the reflection scan. A command takes two lines:
    /// bare-window gives "PowderRun.Bench bare-window [--sprites N] [--seconds S]", then its
    /// description indented further.
    /// </summary>
    public static string Help =>
        "usage: PowderRun.Bench COMMAND [options]\n"
        + string.Concat(All.Select(c => $"       PowderRun.Bench {c.Name} {c.Arguments}\n           {c.Does}\n"))
        + "       PowderRun.Bench --filter '*NAME*' [BenchmarkDotNet options]\n"
        + "           the BenchmarkDotNet suites: " + string.Join(", ", Suites()) + "\n";

    /// <summary>
    /// A type counts when at least one public method carries the Benchmark attribute, and is named
    /// once however many it has: FrameBench has two and appears once. Ordinal sorting keeps the
    /// list the same under any culture, with CourseBench before FrameBench.
    /// </summary>
    private static IEnumerable<string> Suites() =>
        typeof(Commands).Assembly.GetTypes()
            .Where(t => t.GetMethods().Any(m => m.IsDefined(typeof(BenchmarkDotNet.Attributes.BenchmarkAttribute), false)))
            .Select(t => t.Name).Order(StringComparer.Ordinal);
}
