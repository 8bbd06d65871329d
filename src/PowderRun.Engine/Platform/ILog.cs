namespace PowderRun.Engine.Platform;

/// <summary>The debug log.</summary>
public interface ILog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);

    /// <summary>
    /// A line that may name players (a friend's name or id, a raw answer of the network): kept out of the log
    /// unless the player asked for a verbose one.
    /// </summary>
    void Detail(string message)
    {
    }
}
