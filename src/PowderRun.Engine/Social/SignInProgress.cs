namespace PowderRun.Engine.Social;

/// <summary>
/// A sign-in that waits for the player's browser, as far as it has come; written in the background and
/// read by the frame.
/// </summary>
public sealed class SignInProgress
{
    private volatile string? _address;
    private volatile bool _browserFailed;

    /// <summary>The sign-in page's address, once it is known; the player may open it again or copy it.</summary>
    public string? Address
    {
        get => _address;
        internal set => _address = value;
    }

    /// <summary>True when the browser could not be opened on the address.</summary>
    public bool BrowserFailed
    {
        get => _browserFailed;
        internal set => _browserFailed = value;
    }
}
