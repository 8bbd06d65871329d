using Microsoft.Extensions.DependencyInjection;
using PowderRun.Server.Friends;

namespace PowderRun.Server.Tests.Friends;

/// <summary>Makes friends and accounts the quick way: through the graph, or straight in the server's services.</summary>
public static class Befriend
{
    public static Dictionary<string, string> Invite(string to) => new()
    {
        ["to"] = to,
        ["title"] = "I'm playing a great new game!",
        ["description"] = "Come play with me!",
        ["link"] = "http://127.0.0.1/ForGames/PowderRun/FacebookLink.php",
        ["picture"] = "http://127.0.0.1/ForGames/PowderRun/FacebookShareImages/ZEMSkiIcon.png",
    };

    /// <summary>The first player invites the second, who accepts through the graph.</summary>
    public static async Task PairAsync(Player from, Player to)
    {
        await from.PostAsync("graph/me/invites", Invite(to.Id));
        var request = (await to.GraphAsync("graph/me/friendrequests")).GetProperty("data").EnumerateArray()
            .Single(r => r.GetProperty("from").GetProperty("id").GetString() == from.Id).GetProperty("id").GetString()!;
        await to.PostAsync("graph/me/friendrequests/" + request, new Dictionary<string, string> { ["answer"] = "accept" });
    }

    /// <summary>Makes an account with no browser session; answers its id.</summary>
    public static async Task<string> AccountAsync(RunningServer server, string firstName, string userName)
    {
        await using var scope = server.Services.CreateAsyncScope();
        var (account, error) = await scope.ServiceProvider.GetRequiredService<AccountService>().CreateAsync(firstName, userName, "snowfall-42");
        Assert.True(account is not null, error);
        return account.IdText;
    }

    /// <summary>Makes two accounts friends straight in the graph.</summary>
    public static async Task FriendsAsync(RunningServer server, string a, string b)
    {
        await using var scope = server.Services.CreateAsyncScope();
        await scope.ServiceProvider.GetRequiredService<FriendGraph>().BefriendAsync(long.Parse(a), long.Parse(b));
    }
}
