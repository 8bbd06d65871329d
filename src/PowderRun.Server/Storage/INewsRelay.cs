namespace PowderRun.Server.Storage;

/// <summary>
/// A store shared by several servers that carries news between them: what one server announces,
/// every server on the database (itself too) receives, once the announcement is committed.
/// </summary>
public interface INewsRelay
{
    /// <summary>Sends one announcement (at most a few kilobytes, no spaces or ";") to every server.</summary>
    Task AnnounceAsync(string announcement);

    /// <summary>Called with every announcement that arrives, on the store's listening thread.</summary>
    Action<string>? NewsArrived { get; set; }
}
