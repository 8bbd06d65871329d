/*
 * Drives sign-in, automatic sign-in at the next start, sign-out and an abandoned sign-in page
 * against the running test server, then checks that one player's token cannot write another's
 * score. A ScriptedBrowser plays the system browser in the background, so the tests run frames
 * until the game shows the outcome. Starting a second session on the same Device folder shows what
 * the first one left stored, and giving it the Nobody script leaves the stored login as its only
 * way in. GlobalVars and FacebookData are shared by the whole process, so they describe the latest
 * session.
 */
using System.Net;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;

namespace PowderRun.EndToEnd.Tests;

/// <summary>The game signs in to the real friends network, keeps its login, and never lets a token out.</summary>
public sealed class SignInTests : AgainstTheServer
{
    /// <summary>
    /// Hands the browser back so that a test can see which pages were opened and why a script
    /// failed; the callers wait for the sign-in themselves.
    /// </summary>
    private GameSession SignIn(string folder, Func<FormBrowser, Task> script, out ScriptedBrowser browser)
    {
        browser = new ScriptedBrowser(Server.Address, script);
        return PressConnect(folder, browser);
    }

    [Fact]
    public void ANewPlayerSignsInAndTheNextStartSignsInOnItsOwnWithoutATokenInTheLogOrTheData()
    {
        string accessToken, refreshToken, id;
        using (var game = SignIn("device", ScriptedBrowser.NewPlayer("Dora", "dora"), out var browser))
        {
            // Exceptions in the script are caught on its background task and kept in Failure, so
            // that is reported first; without it a broken script would look like a plain timeout.
            Assert.True(game.RunUntil(() => Title(game).FacebookIDText!.Value.StartsWith("Signed in as ", StringComparison.Ordinal)),
                browser.Failure?.ToString() ?? game.LogText);
            id = GlobalVars.FacebookID;
            Assert.Equal("Signed in as Dora", Title(game).FacebookIDText!.Value);
            Assert.False(Title(game).FacebookConnectButton!.ActiveSelf);
            // the demo players befriend everyone, so the friends and their slopes arrive
            Assert.True(game.RunUntil(() => FacebookData.FriendLevels.Count == 3));
            Assert.True(game.RunUntil(() => Title(game).FacebookPhoto!.Element.ActiveSelf), "the player's picture never showed");
            Assert.Equal(new System.Numerics.Vector2(100, 100), GlobalVars.FacebookPhoto!.Size);
            Assert.Contains("Sign in at: " + Server.Address.AbsoluteUri + "connect/authorize?", game.LogText);
            Assert.Single(browser.Opened);
            accessToken = game.Network.CurrentAccessToken!.Token;
            game.RunFor(0.2);
            // Taken while the first session is open, so that the second can search for this exact
            // value in its log and data.
            refreshToken = new SavedLogin(game.Settings, new PowderRun.Engine.Platform.MemoryLog()).Load()!;
            Assert.False(string.IsNullOrEmpty(refreshToken));
        }

        // the next start: no browser, the same player
        var quiet = new ScriptedBrowser(Server.Address, ScriptedBrowser.Nobody);
        using (var game = new GameSession(Device("device"), Server.Address, quiet).OnTitle())
        {
            Assert.True(game.RunUntil(() => Title(game).FacebookIDText!.Value == "Signed in as Dora"), game.LogText);
            // Signing in again through a page would also show Dora's name; the empty list proves
            // that the stored login did it.
            Assert.Empty(quiet.Opened);
            Assert.True(FacebookData.LoggedIn);

            string log = game.LogText, data = game.DataFolderText();
            // Covers both sessions' access tokens and the stored refresh token. The refresh token
            // did reach this start, so finding no trace of it in the data folder also means it was
            // not written there in readable form.
            foreach (var secret in new[] { accessToken, refreshToken, game.Network.CurrentAccessToken!.Token })
            {
                Assert.DoesNotContain(secret, log);
                Assert.DoesNotContain(secret, data);
            }
        }
    }

    [Fact]
    public async Task SigningOutRevokesTheLoginOnTheServerAndTheNextStartDoesNotSignIn()
    {
        string refreshToken;
        using (var game = SignedIn("leaving", ScriptedBrowser.NewPlayer("Vic", "vic")))
        {
            game.RunFor(0.2);
            // Has to be read before signing out, which empties the store; the copy is played back
            // to the server below.
            refreshToken = new SavedLogin(game.Settings, new PowderRun.Engine.Platform.MemoryLog()).Load()!;
            Assert.False(string.IsNullOrEmpty(refreshToken));

            Title(game).BUTTON_CLICK_SignOut();
            Assert.True(game.RunUntil(() => Title(game).FacebookConnectButton!.ActiveSelf), game.LogText);
            Assert.Equal("", Title(game).FacebookIDText!.Value);
            Assert.True(game.RunUntil(() => !game.Network.IsLoggedIn));
            // Half a second more of frames gives a late failure of the sign-out time to surface
            // before the test asserts that there was no problem.
            game.RunFor(0.5);
            Assert.Null(SignInState.Problem);
            Assert.Null(new SavedLogin(game.Settings, new PowderRun.Engine.Platform.MemoryLog()).Load());
        }

        // the old refresh token is refused by the server
        using (var client = Server.Client())
        {
            // Sends the refresh request directly, past the game: an empty local store shows only
            // that the game forgot the token, while a 400 with invalid_grant shows that the server
            // no longer honours it.
            using var answer = await client.PostAsync("connect/token", new FormUrlEncodedContent(new Dictionary<string, string>
            {
                ["grant_type"] = "refresh_token", ["refresh_token"] = refreshToken, ["client_id"] = "powderrun-desktop",
            }));
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
            Assert.Contains("invalid_grant", await answer.Content.ReadAsStringAsync());
        }

        // and the next start waits for a press of connect
        var quiet = new ScriptedBrowser(Server.Address, ScriptedBrowser.Nobody);
        using (var game = new GameSession(Device("leaving"), Server.Address, quiet).OnTitle())
        {
            Assert.True(game.RunUntil(() => Title(game).FacebookConnectButton!.ActiveSelf), game.LogText);
            Assert.Empty(quiet.Opened);
            Assert.Equal("", PowderRun.State.GlobalVars.FacebookID);
        }
    }

    [Fact]
    public void ASignInPageLeftOpenHoldsNothingUp()
    {
        // The Nobody script leaves the page without being sent back, so the loopback address is
        // never called and the game's listener stays waiting during the checks.
        using var game = SignIn("closed", ScriptedBrowser.Nobody, out _);
        // nothing signs in and the game goes on; the listener gives up at its timeout
        int frames = game.RunFor(0.5);
        // More than 10 frames in half a second is a low bar, about 20 a second, so a slow machine
        // passes and a blocked frame loop does not.
        Assert.True(frames > 10);
        Assert.Equal("", GlobalVars.FacebookID);
        Assert.False(game.Network.IsLoggedIn);
    }

    [Fact]
    public async Task ARequestWithAnotherPlayersTokenIsRefusedAndChangesNothing()
    {
        string annId = Server.Demo["Ann"];
        using var game = SignIn("eve", ScriptedBrowser.NewPlayer("Eve", "eve"), out _);
        Assert.True(game.RunUntil(() => GlobalVars.FacebookID != "" && FacebookData.FriendLevels.Count == 3));
        string eveToken = game.Network.CurrentAccessToken!.Token;

        using var asEve = Server.Client(eveToken);
        using var sent = await asEve.GetAsync($"ForGames/PowderRun/ScoreSend.php?ID={annId}&Course=1&Time=10&Trophy=3");
        // Eve's token is valid but belongs to someone else, hence 403; the same request with no
        // token gets 401. The two statuses keep "not yours" apart from "not signed in".
        Assert.Equal(HttpStatusCode.Forbidden, sent.StatusCode);
        using var anonymous = Server.Client();
        using var unsigned = await anonymous.GetAsync($"ForGames/PowderRun/ScoreSend.php?ID={annId}&Course=1&Time=10&Trophy=3");
        Assert.Equal(HttpStatusCode.Unauthorized, unsigned.StatusCode);

        // Ann's slope 1 is still her own 0:48, as Eve's ranking shows
        var ranked = await asEve.GetStringAsync(GameServerRequests.RankedScores(Server.Address.AbsoluteUri, GlobalVars.FacebookID, 1, [annId]));
        // An entry reads id, time, trophy, so this matches Ann's 48 and not the 10 that was sent;
        // the trophy is 3 in both and could not tell them apart.
        Assert.Contains($"~{annId}~48~3~", ranked);
    }
}
