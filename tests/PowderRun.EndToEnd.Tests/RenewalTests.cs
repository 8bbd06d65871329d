/*
 * Follows a stored refresh token through a renewal while the game runs, a start with the server
 * stopped, and a start with a token the server refuses. Sessions opened on the same Device folder
 * share one stored login, so each is disposed before the next opens. Checks read that login
 * through a fresh SavedLogin over the game's settings, which shows what was stored rather than
 * what the running network object holds. Sign-in and renewal end in the background, so results are
 * waited for with RunUntil.
 */
using Microsoft.Extensions.Time.Testing;
using PowderRun.Engine.Platform;
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.EndToEnd.Tests;

/// <summary>The login outlives its hour-long access token, and a refresh token the network refuses is let go.</summary>
public sealed class RenewalTests : AgainstTheServer
{
    [Fact]
    public void AnAccessTokenAboutToRunOutIsRenewedAndTheNewRefreshTokenKept()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        using var game = SignedIn("renew", ScriptedBrowser.NewPlayer("Nia", "nia"), clock: clock);
        string first = game.Network.CurrentAccessToken!.Token;
        // The first login must be stored before it is read: were kept null, the later wait for a
        // different value would be met by the first token.
        game.RunFor(0.2);
        string? kept = new SavedLogin(game.Settings, new MemoryLog()).Load();

        // 59 minutes on: the renewal due two minutes before the end runs in the background
        clock.Advance(TimeSpan.FromMinutes(59));
        // With an hour-long token the renewal falls due at 58 minutes, so 59 is past that point
        // while the old token still has a minute left.
        Assert.True(game.RunUntil(() => game.Network.CurrentAccessToken!.Token != first), game.LogText);
        Assert.Equal(GlobalVars.FacebookID, game.Network.CurrentAccessToken!.UserId);
        Assert.True(game.RunUntil(() => new SavedLogin(game.Settings, new MemoryLog()).Load() != kept));

        // the new token is one the server takes: it counts the two welcome gifts
        string url = GameServerRequests.GiftCount(Server.Address.AbsoluteUri, GlobalVars.FacebookID);
        Assert.Equal("2", Server.Get(url, game.Network.CurrentAccessToken!.Token));
    }

    [Fact]
    public async Task WithTheServerDownAStoredLoginWaitsForTheNextStartAndTheConnectButtonShows()
    {
        string id;
        using (var game = SignedIn("down", ScriptedBrowser.NewPlayer("Oli", "oli")))
        {
            id = GlobalVars.FacebookID;
            game.RunFor(0.2);
        }
        await Server.StopAsync();
        // The Nobody script never signs in, so on both later starts only the stored login can
        // bring Oli back.
        using (var offline = new GameSession(Device("down"), Server.Address, new ScriptedBrowser(Server.Address, ScriptedBrowser.Nobody)).OnTitle())
        {
            Assert.True(offline.RunUntil(() => Title(offline).FacebookConnectButton!.ActiveSelf), offline.LogText);
            Assert.Contains("warning: friends network: the stored login was not opened", offline.LogText);
            // An unreachable server says nothing about the token itself, so the login has to
            // survive this failed start.
            Assert.NotNull(new SavedLogin(offline.Settings, new MemoryLog()).Load());
        }
        await Server.RestartAsync();
        using var back = new GameSession(Device("down"), Server.Address, new ScriptedBrowser(Server.Address, ScriptedBrowser.Nobody)).OnTitle();
        Assert.True(back.RunUntil(() => Title(back).FacebookIDText!.Value == "Signed in as Oli"), back.LogText);
    }

    [Fact]
    public void ARefusedStoredLoginIsForgottenAndTheConnectButtonShows()
    {
        using (var game = new GameSession(Device("stale"), Server.Address, new ScriptedBrowser(Server.Address, ScriptedBrowser.Nobody)))
        {
            new SavedLogin(game.Settings, new MemoryLog()).Store("not-a-refresh-token");
        }
        using var next = new GameSession(Device("stale"), Server.Address, new ScriptedBrowser(Server.Address, ScriptedBrowser.Nobody)).OnTitle();
        Assert.True(next.RunUntil(() => Title(next).FacebookConnectButton!.ActiveSelf), next.LogText);
        Assert.False(next.Network.IsLoggedIn);
        // The invalid_grant ending is the token endpoint's own refusal, which sets this case apart
        // from a server that is down and allows the login to be dropped.
        Assert.Contains("warning: friends network: the stored login was not opened: invalid_grant", next.LogText);
        Assert.True(next.RunUntil(() => new SavedLogin(next.Settings, new MemoryLog()).Load() is null));
    }
}
