using System.Threading.Channels;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using PowderRun.Server.Friends;
using PowderRun.Server.Storage;

namespace PowderRun.Bench;

/// <summary>
/// What an open news stream costs the server, and what handing one player a piece of news costs with
/// many streams open: each beside its minimal baseline (a bare bounded queue; a dictionary lookup and
/// a queue write).
/// </summary>
[MemoryDiagnoser]
public class NewsHubBench
{
    private const int Players = 10_000;

    private readonly Dictionary<long, Channel<NewsItem>> _bare = [];
    private readonly object _news = new { from = "1001", name = "Ann", gift = "4242" };
    private readonly NewsItem _item = new([5000], "gift", "{\"from\":\"1001\",\"name\":\"Ann\",\"gift\":\"4242\"}", "x-1");
    private NewsHub _hub = null!;
    private List<NewsStream> _streams = null!;
    private SqliteGameStore _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        // never opened: the hub only asks whether the store carries news between servers
        _store = new SqliteGameStore(Path.GetTempPath(), NullLogger.Instance, TimeProvider.System);
        _hub = new NewsHub(_store, NullLogger<NewsHub>.Instance);
        _streams = Enumerable.Range(0, Players).Select(i => _hub.Open(i)!).ToList();
        for (var i = 0; i < Players; i++)
        {
            _bare[i] = Channel.CreateBounded<NewsItem>(new BoundedChannelOptions(NewsStream.QueueLength)
            {
                FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true,
            });
        }
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        _streams.ForEach(s => s.Dispose());
        await _store.DisposeAsync();
    }

    [Benchmark(Baseline = true, Description = "bare queue")]
    public Channel<NewsItem> BareQueue() => Channel.CreateBounded<NewsItem>(new BoundedChannelOptions(NewsStream.QueueLength)
    {
        FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true,
    });

    [Benchmark(Description = "stream opened and closed")]
    public void OpenAndClose() => _hub.Open(Players + 1)!.Dispose();

    [Benchmark(Description = "bare lookup and write, read back")]
    public bool BareDelivery()
    {
        var queue = _bare[5000];
        queue.Writer.TryWrite(_item);
        return queue.Reader.TryRead(out _);
    }

    [Benchmark(Description = "news published to 1 of 10,000, read back")]
    public bool Publish()
    {
        _hub.PublishAsync(5000, NewsEvents.Gift, _news).GetAwaiter().GetResult();
        return _streams[5000].Reader.TryRead(out _);
    }
}
