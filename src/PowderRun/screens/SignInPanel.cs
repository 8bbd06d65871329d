using PowderRun.Engine;
using PowderRun.Engine.UI;
using PowderRun.Social;

namespace PowderRun.Screens;

/// <summary>
/// The sign-in as the player sees it on the title: while the browser is awaited, what is happening, the
/// page's address to open again or copy, and Cancel; when signing in or out did not work, why, with Try
/// Again (for a sign-in) and Close.
/// </summary>
public sealed class SignInPanel : Component
{
    public const string WaitingText = "Waiting for your browser…";
    public const string BrowserFailedText = "The browser could not be opened. Open this address in a browser to sign in:";
    public const string FailedText = "Signing in did not work.";
    public const string CopiedText = "Copied. Paste it into your browser.";

    public Element Window = null!;
    public Text Status = null!;
    public Text Address = null!;
    public Element OpenAgainButton = null!;
    public Element CopyButton = null!;
    public Element CancelButton = null!;
    public Element TryAgainButton = null!;
    public Element CloseButton = null!;
    /// <summary>Starts a sign-in again, as the connect button does.</summary>
    public Action? SignIn;

    private bool _copied;
    private string? _address;

    protected override void Start() => Show();

    protected override void Update(in FrameTime time) => Show();

    private void Show()
    {
        bool waiting = SignInState.IsWaiting;
        var problem = waiting ? null : SignInState.Problem;
        Window.SetActive(waiting || problem is not null);
        if (!Window.ActiveSelf)
        {
            _copied = false;
            return;
        }
        var progress = Host.Services.Social.SignInWaiting;
        string? address = waiting ? progress?.Address : null;
        if (address != _address)
        {
            _address = address;
            _copied = false;
        }
        Status.Value = waiting
            ? (progress?.BrowserFailed == true ? BrowserFailedText : WaitingText)
            : problem!.StartsWith("Signed out", StringComparison.Ordinal) ? problem : FailedText + "\n" + problem;
        Address.Value = _copied ? CopiedText : Broken(address ?? "");
        OpenAgainButton.SetActive(address is not null);
        CopyButton.SetActive(address is not null);
        CancelButton.SetActive(waiting);
        TryAgainButton.SetActive(!waiting && SignIn is not null && !problem!.StartsWith("Signed out", StringComparison.Ordinal));
        CloseButton.SetActive(!waiting);
    }

    /// <summary>An address has no spaces to wrap at: it is cut into lines of a fixed length.</summary>
    public static string Broken(string address, int perLine = AddressLine)
    {
        if (address.Length <= perLine)
            return address;
        var lines = new System.Text.StringBuilder(address.Length + address.Length / perLine);
        for (int at = 0; at < address.Length; at += perLine)
        {
            if (at > 0)
                lines.Append('\n');
            lines.Append(address, at, Math.Min(perLine, address.Length - at));
        }
        return lines.ToString();
    }

    private const int AddressLine = 46;

    public void CLICK_OpenAgain()
    {
        if (_address is { } address)
            Host.Services.UrlOpener.Open(address);
    }

    public void CLICK_Copy()
    {
        if (_address is { } address)
            _copied = Host.Services.Clipboard.SetText(address);
    }

    public void CLICK_Cancel() => Host.Services.Social.CancelSignIn();

    public void CLICK_TryAgain()
    {
        SignInState.Problem = null;
        SignIn?.Invoke();
    }

    public void CLICK_Close() => SignInState.Problem = null;
}
