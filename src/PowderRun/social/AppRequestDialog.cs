using PowderRun.Engine;
using PowderRun.Engine.Social;
using PowderRun.Toolkit;

namespace PowderRun.Social;

/// <summary>
/// The app request as the desktop offers it: the game first asks the player, in its own message box, to
/// confirm the request; a decline ends the request as cancelled, and only a confirmed one reaches the network.
/// </summary>
public static class AppRequestDialog
{
    public const string ConfirmText = "Send";
    public const string DeclineText = "Not Now";

    /// <summary>
    /// Asks with <paramref name="question"/> (through <paramref name="confirm"/> under <paramref name="holder"/>;
    /// without them the request goes straight to the network), then sends the app request.
    /// </summary>
    public static SocialResult Ask(GameHost host, Template? confirm, Element? holder, string question,
        string message, IReadOnlyList<string> to, string title, string data)
    {
        if (confirm is null || holder is null || holder.IsRemoved)
            return host.Services.Social.AppRequest(message, to, title, data);
        var outcome = new SocialResult();
        MessageBox.Show(confirm, holder, title, question, answer =>
        {
            if (answer != 1)
            {
                outcome.Cancel();
                return;
            }
            SocialCallWatch.Then(host, host.Services.Social.AppRequest(message, to, title, data), sent =>
            {
                if (sent.Error != "")
                    outcome.Fail(sent.Error);
                else if (sent.Cancelled)
                    outcome.Cancel();
                else
                    outcome.Succeed(sent.RawText);
            });
        }, ConfirmText, DeclineText);
        return outcome;
    }
}
