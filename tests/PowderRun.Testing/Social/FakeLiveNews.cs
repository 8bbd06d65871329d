namespace PowderRun.Engine.Social;

/// <summary>Live news that a test pushes by hand; it counts the reconnects the game asked for.</summary>
public sealed class FakeLiveNews : ILiveNews
{
    private readonly Queue<NewsItem> _queue = new();

    public bool IsConnected { get; set; } = true;

    public int Reconnects { get; private set; }

    public int Openings { get; set; }

    public FakeLiveNews Push(string kind, string data)
    {
        _queue.Enqueue(new NewsItem(kind, data));
        return this;
    }

    public int Waiting => _queue.Count;

    public bool TryTake(out NewsItem item) => _queue.TryDequeue(out item!);

    public void Reconnect() => Reconnects++;
}
