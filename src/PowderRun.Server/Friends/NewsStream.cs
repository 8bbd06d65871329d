using System.Threading.Channels;

namespace PowderRun.Server.Friends;

/// <summary>
/// One open event stream of a player: a short queue of news waiting to be written. When the reader
/// falls behind, the oldest news gives way, so a stalled connection costs no more than its queue.
/// </summary>
public sealed class NewsStream : IDisposable
{
    /// <summary>How many pieces of news wait for a slow reader at most.</summary>
    public const int QueueLength = 32;

    private readonly NewsHub _hub;
    private readonly Channel<NewsItem> _queue = Channel.CreateBounded<NewsItem>(new BoundedChannelOptions(QueueLength)
    {
        FullMode = BoundedChannelFullMode.DropOldest,
        SingleReader = true,
    });

    internal NewsStream(NewsHub hub, long player)
    {
        _hub = hub;
        Player = player;
    }

    public long Player { get; }

    /// <summary>The news in the order it came; completes when the stream is closed by the hub.</summary>
    public ChannelReader<NewsItem> Reader => _queue.Reader;

    internal void Offer(NewsItem item) => _queue.Writer.TryWrite(item);

    internal void Close() => _queue.Writer.TryComplete();

    public void Dispose() => _hub.Remove(this);
}
