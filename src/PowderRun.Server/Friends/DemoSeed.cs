using Microsoft.EntityFrameworkCore;
using PowderRun.Server.Startup;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Friends;

/// <summary>The seed-demo command: demo players with progress, friends with everyone, and welcome gifts.</summary>
public static class DemoSeed
{
    /// <summary>The word on the command line, before the options.</summary>
    public const string Command = "seed-demo";

    /// <summary>The demo accounts' password: they are for trying the game, not for keeping anything.</summary>
    public const string Password = "demo";

    /// <summary>
    /// Adds the demo players (or finds them), and prints one line per demo player. A SQLite database that a
    /// server runs on is refused (unless that server is the one seeding): it answers from its copy in memory and
    /// would not see them.
    /// </summary>
    public static async Task RunAsync(IServiceProvider services, TextWriter output)
    {
        var options = services.GetRequiredService<ServerOptions>();
        // a running server seeding through its own services sees what it writes
        using var hold = options.Store == "sqlite" && services.GetService<DatabaseHoldService>()?.Holding != true
            ? DatabaseHold.TryTake(options.DataDir, alone: true) ?? throw new StartupException(
                $"a server is running on the database in {Path.GetFullPath(options.DataDir)}; stop it, run seed-demo, then start it again.")
            : null;
        await using var scope = services.CreateAsyncScope();
        var accounts = scope.ServiceProvider.GetRequiredService<AccountService>();
        var demo = scope.ServiceProvider.GetRequiredService<DemoPlayers>();
        var db = scope.ServiceProvider.GetRequiredService<FriendsDb>();
        var graph = scope.ServiceProvider.GetRequiredService<FriendGraph>();
        foreach (var (firstName, userName, times, trophies) in DemoPlayers.Cast)
        {
            var normalized = AccountRules.Normalize(userName);
            var player = await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.NormalizedUserName == normalized)
                ?? (await accounts.CreateAsync(firstName, userName, Password, isDemo: true)).Account
                ?? throw new InvalidOperationException($"could not make the demo player {userName}");
            if (!player.IsDemo)
            {
                output.WriteLine($"{userName}: the name belongs to a player, so there is no demo player {firstName}");
                continue;
            }
            await demo.GiveProgressAsync(player, times, trophies);
            output.WriteLine($"{player.FirstName} {player.Id}");
        }
        var cast = await demo.AllAsync();
        foreach (var player in cast)
        {
            foreach (var other in cast)
            {
                await graph.BefriendAsync(player.Id, other.Id);
            }
        }
        foreach (var account in await db.Accounts.AsNoTracking().Where(a => !a.IsDemo).ToListAsync())
        {
            await demo.WelcomeAsync(account);
        }
    }
}
