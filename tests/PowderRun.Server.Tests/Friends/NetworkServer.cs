using Microsoft.Extensions.Time.Testing;

namespace PowderRun.Server.Tests.Friends;

/// <summary>
/// A server for the friends network's tests: its clock starts at the real time, since browsers and
/// cookie jars drop cookies whose expiry has passed by their own clock.
/// </summary>
public static class NetworkServer
{
    public static async Task<RunningServer> StartAsync(StoreKind store, params string[] extraArgs)
    {
        var (storeArgs, cleanUp) = await RunningServer.NewStoreAsync(store);
        try
        {
            return await RunningServer.StartAsync([.. storeArgs, .. extraArgs], cleanUp, NowClock());
        }
        catch
        {
            await cleanUp();
            throw;
        }
    }

    /// <summary>With game requests checked for the player's access token.</summary>
    public static Task<RunningServer> StartGuardedAsync(StoreKind store, params string[] extraArgs) =>
        StartAsync(store, [RunningServer.Guarded, .. extraArgs]);

    public static FakeTimeProvider NowClock() => new(DateTimeOffset.UtcNow);
}
