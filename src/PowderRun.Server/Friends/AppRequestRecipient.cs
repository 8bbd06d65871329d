namespace PowderRun.Server.Friends;

/// <summary>One receiver of an app request.</summary>
public sealed class AppRequestRecipient
{
    public long AppRequestId { get; set; }

    public long ToId { get; set; }
}
