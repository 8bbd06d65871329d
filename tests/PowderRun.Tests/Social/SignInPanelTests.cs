/*
 * Walks the title screen's sign-in panel through waiting, failure, retry and sign-out against a
 * scripted network. OpenTitle builds a host with in-memory clipboard and news, waits until the
 * title's buttons can be clicked, and leaves the player signed out; each test then clicks the
 * connect button and reads the panel, the title and the static player state. How a login ends is
 * decided by the script set on FakeSocialNetwork before the click, and a test can change it
 * between two attempts. The host is disposed by the test that asked for it.
 */
using PowderRun.Content;
using PowderRun.Engine;
using PowderRun.Engine.Platform;
using PowderRun.Engine.Social;
using PowderRun.Engine.UI;
using PowderRun.Screens;
using PowderRun.Social;
using PowderRun.State;
using PowderRun.Tests.Screens;
using PowderRun.Tests.State;

namespace PowderRun.Tests.Social;

/// <summary>The title's sign-in panel while the browser is awaited, when signing in fails, and signing out.</summary>
[Collection(PlayerStateCollection.Name)]
public sealed class SignInPanelTests
{
    private const string Page = "http://127.0.0.1:5080/connect/authorize?client_id=powderrun-desktop";
    private const string Me = """{"id":"1001","first_name":"Ann"}""";

    /// <summary>
    /// The graph answers are scripted before the host exists, and the clipboard, news and catch-all
    /// route are set before the title opens, so that the title meets the fakes from its first
    /// frame.
    /// </summary>
    private static MenuHost OpenTitle(FakeSocialNetwork network)
    {
        network.Graph("/me?", Me).Graph("/me/friends?", """{"data":[{"id":"1002","first_name":"Bo"}]}""").Graph("/me/invitable_friends?", """{"data":[]}""");
        var game = new MenuHost(social: network);
        game.Host.Services.Clipboard = new MemoryClipboard();
        game.Host.Services.News = new FakeLiveNews();
        game.Headless.Http!.Route("", "0");
        game.Open(TitleScreenContent.Name);
        // RunUntil gives up after 10 seconds of game time, which makes a title that never shows
        // its buttons fail here and not at a later click. The further 0.6 seconds let the buttons
        // start taking clicks.
        Assert.True(game.RunUntil(() => game.Get<TitleScreen>().Buttons!.ActiveSelf, 10f));
        game.Run(0.6f);
        return game;
    }

    private static Button ButtonAt(MenuHost game, string path) => game.Headless.Find(path)!.GetComponent<Button>()!;

    /// <summary>
    /// Checks that the button is shown before clicking it, so a failure names the button and tells
    /// a hidden one from one that took no click; then runs 0.1 seconds for the panel to react.
    /// </summary>
    private static void Press(MenuHost game, SignInPanel panel, Element button)
    {
        Assert.True(button.ActiveSelf, button.Name + " is not shown");
        Assert.True(game.Headless.Click(button.GetComponent<Button>()!), button.Name + " took no click");
        game.Run(0.1f);
    }

    /// <summary>
    /// Both cases must offer the same address and the same way out; only the status text differs,
    /// depending on whether the browser could be opened.
    /// </summary>
    [Theory]
    [InlineData(false, SignInPanel.WaitingText)]
    [InlineData(true, SignInPanel.BrowserFailedText)]
    public void WhileTheBrowserIsAwaitedThePanelSaysSoOffersTheAddressAndCancelBringsTheConnectButtonBack(bool browserFails, string status)
    {
        var network = new FakeSocialNetwork().LoginWaits(Page, browserFails);
        using var game = OpenTitle(network);
        var title = game.Get<TitleScreen>();
        var panel = game.Get<SignInPanel>();
        Assert.True(game.Headless.Click(ButtonAt(game, "Title Screen/Screen/Buttons/FacebookConnect")));
        game.Run(0.1f);

        Assert.True(panel.Window.ActiveSelf);
        Assert.Equal(status, panel.Status.Value);
        // The panel breaks the long address over several lines, so the line breaks are taken out
        // before comparing.
        Assert.Equal(Page, panel.Address.Value.Replace("\n", "", StringComparison.Ordinal));
        Press(game, panel, panel.OpenAgainButton);
        // Exactly one address was opened, and it came from this press: the fake's login did not go
        // through the host's opener.
        Assert.Equal([Page], ((RecordingUrlOpener)game.Host.Services.UrlOpener).Opened);
        Press(game, panel, panel.CopyButton);
        Assert.Equal(Page, ((MemoryClipboard)game.Host.Services.Clipboard).Text);
        // The confirmation takes the place of the address in the same text field, so the address
        // has to be checked before the copy button is pressed.
        Assert.Equal(SignInPanel.CopiedText, panel.Address.Value);

        Press(game, panel, panel.CancelButton);
        // Cancelling must reach the network as well as close the panel, or the pending sign-in
        // would go on waiting behind the title.
        Assert.Contains(network.Calls, c => c.Kind == "cancelsignin");
        Assert.False(panel.Window.ActiveSelf);
        Assert.True(title.FacebookConnectButton!.ActiveSelf);
        Assert.Equal("", GlobalVars.FacebookID);
    }

    [Fact]
    public void AFailedSignInSaysWhyAndTryAgainStartsAnotherThatCanSucceed()
    {
        var network = new FakeSocialNetwork().LoginFails("The server's certificate is not trusted: UntrustedRoot");
        using var game = OpenTitle(network);
        var panel = game.Get<SignInPanel>();
        Assert.True(game.Headless.Click(ButtonAt(game, "Title Screen/Screen/Buttons/FacebookConnect")));
        game.Run(0.1f);

        Assert.True(panel.Window.ActiveSelf);
        // The network's own reason follows the fixed text on a new line. Cancel is hidden since
        // nothing is pending any more.
        Assert.Equal(SignInPanel.FailedText + "\nThe server's certificate is not trusted: UntrustedRoot", panel.Status.Value);
        Assert.False(panel.CancelButton.ActiveSelf);

        // The script has to change before the press, because Try again starts a new login that
        // would otherwise fail the same way.
        network.LoginGives(FakeSocialNetwork.Token("1001"));
        Press(game, panel, panel.TryAgainButton);
        game.Run(0.3f);
        Assert.False(panel.Window.ActiveSelf);
        Assert.Equal("Signed in as Ann", game.Get<TitleScreen>().FacebookIDText!.Value);
    }

    /// <summary>
    /// With null the server was told of the sign-out and the panel stays closed; with a text the
    /// panel opens to show it. The local sign-out must be complete in both cases.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Signed out here, but the server was not told: The server cannot be reached: Connection refused")]
    public void SigningOutForgetsThePlayerAndTheFriendsAndAnyProblemIsTold(string? failure)
    {
        var network = new FakeSocialNetwork().LoginGives(FakeSocialNetwork.Token("1001"));
        network.SignOutFails = failure;
        using var game = OpenTitle(network);
        var title = game.Get<TitleScreen>();
        Assert.True(game.Headless.Click(ButtonAt(game, "Title Screen/Screen/Buttons/FacebookConnect")));
        Assert.True(game.RunUntil(() => title.SignOutButton!.ActiveSelf, 2f));
        Assert.Equal("Signed in as Ann", title.FacebookIDText!.Value);
        // The one friend is Bo from OpenTitle's script; checking him here gives the empty list
        // after signing out its meaning.
        Assert.Single(FacebookData.Friends);

        Assert.True(game.Headless.Click(ButtonAt(game, "Title Screen/Screen/SignOut")));
        game.Run(0.2f);

        Assert.Contains(network.Calls, c => c.Kind == "signout");
        Assert.Equal("", GlobalVars.FacebookID);
        Assert.Empty(FacebookData.Friends);
        Assert.False(FacebookData.LoggedIn);
        Assert.Equal("", title.FacebookIDText!.Value);
        Assert.False(title.SignOutButton!.ActiveSelf);
        Assert.True(title.FacebookConnectButton!.ActiveSelf);
        // The news connection is renewed once, as the identity behind it has changed.
        Assert.Equal(1, ((FakeLiveNews)game.Host.Services.News).Reconnects);
        var panel = game.Get<SignInPanel>();
        Assert.Equal(failure is not null, panel.Window.ActiveSelf);
        if (failure is not null)
        {
            Assert.Equal(failure, panel.Status.Value);
            // Trying again would mean signing in, which is no answer to a sign-out problem, so the
            // button stays hidden.
            Assert.False(panel.TryAgainButton.ActiveSelf);
        }
    }
}
