namespace PowderRun.Social;

/// <summary>What became of the try a send row sent.</summary>
public enum GiftSendOutcome
{
    /// <summary>Nothing was sent from this row.</summary>
    None,
    Sending,
    /// <summary>The server created the gift.</summary>
    Sent,
    /// <summary>The server created none: the friend already had one from the player within the allowance.</summary>
    AlreadySent,
    /// <summary>The send did not reach the server, or the server refused it.</summary>
    Failed,
}
