namespace PowderRun.Engine.Social;

/// <summary>
/// The live news of the signed-in player. A background reader keeps the stream open and queues what
/// arrives; the main thread takes it once per frame and never waits.
/// </summary>
public interface ILiveNews
{
    /// <summary>True while the stream is open.</summary>
    bool IsConnected { get; }

    /// <summary>How many times a stream has opened. News missed between two streams is not sent again, so what was shown is read anew when this moves.</summary>
    int Openings { get; }

    /// <summary>Takes the oldest piece of news not yet taken; false when none has arrived.</summary>
    bool TryTake(out NewsItem item);

    /// <summary>Drops the open stream, so that the next one is opened with the login as it is now (after a sign-in or a sign-out).</summary>
    void Reconnect();
}
