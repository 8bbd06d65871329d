using System.Text;
using System.Text.Json;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Friends;

/// <summary>
/// Hands news to the event streams open on this server. With a database shared by several servers,
/// news is announced through the database and every server hands it to its own streams, so a player
/// hears of a friend's doing whichever server either of them reached.
/// </summary>
public sealed class NewsHub
{
    /// <summary>Streams one player may hold open at once; a newer one closes the oldest.</summary>
    public const int StreamsPerPlayer = 4;

    /// <summary>Streams this server holds open at once.</summary>
    public const int MaxStreams = 20_000;

    private const string Kind = "n";

    // an announcement stays well under the database's 8,000 bytes with this many ids and a brag's text
    private const int RecipientsPerAnnouncement = 400;

    private readonly Lock _gate = new();
    private readonly Dictionary<long, List<NewsStream>> _streams = [];
    private readonly INewsRelay? _relay;
    private readonly ILogger _log;
    private readonly string _server = Convert.ToHexString(Guid.NewGuid().ToByteArray().AsSpan(0, 4)).ToLowerInvariant();
    private long _next;
    private int _open;

    public NewsHub(IGameStore store, ILogger<NewsHub> log)
    {
        _log = log;
        _relay = store as INewsRelay;
        if (_relay is not null)
        {
            _relay.NewsArrived = Arrived;
        }
    }

    /// <summary>How many streams are open on this server.</summary>
    public int OpenStreams
    {
        get
        {
            lock (_gate)
            {
                return _open;
            }
        }
    }

    /// <summary>Opens a stream for the player; null when the server holds as many as it may.</summary>
    public NewsStream? Open(long player)
    {
        NewsStream? oldest = null;
        NewsStream stream;
        lock (_gate)
        {
            if (!_streams.TryGetValue(player, out var list))
            {
                list = [];
                _streams[player] = list;
            }
            if (list.Count >= StreamsPerPlayer)
            {
                oldest = list[0];
                list.RemoveAt(0);
                _open--;
            }
            else if (_open >= MaxStreams)
            {
                if (list.Count == 0)
                {
                    _streams.Remove(player);
                }
                return null;
            }
            stream = new NewsStream(this, player);
            list.Add(stream);
            _open++;
        }
        oldest?.Close();
        return stream;
    }

    internal void Remove(NewsStream stream)
    {
        lock (_gate)
        {
            if (_streams.TryGetValue(stream.Player, out var list) && list.Remove(stream))
            {
                _open--;
                if (list.Count == 0)
                {
                    _streams.Remove(stream.Player);
                }
            }
        }
        stream.Close();
    }

    /// <summary>
    /// Tells a player a piece of news: <paramref name="data"/> becomes the event's JSON. A failure to
    /// announce it is logged, and the news is then handed to this server's streams alone.
    /// </summary>
    public Task PublishAsync(long to, string eventName, object data) => PublishAsync([to], eventName, data);

    /// <summary>Tells several players the same piece of news, in as few announcements as fit.</summary>
    public async Task PublishAsync(IReadOnlyList<long> to, string eventName, object data)
    {
        var json = JsonSerializer.Serialize(data);
        for (var first = 0; first < to.Count; first += RecipientsPerAnnouncement)
        {
            var item = new NewsItem([.. to.Skip(first).Take(RecipientsPerAnnouncement)], eventName, json,
                $"{_server}-{Interlocked.Increment(ref _next)}");
            if (_relay is null)
            {
                Deliver(item);
                continue;
            }
            try
            {
                await _relay.AnnounceAsync(Kind + " " + Convert.ToBase64String(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(item))));
            }
            catch (Exception error)
            {
                _log.LogWarning(error, "Could not announce news to the other servers; it goes to this server's streams only");
                Deliver(item);
            }
        }
    }

    // an announcement from any server on the database, this one too
    private void Arrived(string announcement)
    {
        try
        {
            if (announcement.StartsWith(Kind + " ", StringComparison.Ordinal)
                && JsonSerializer.Deserialize<NewsItem>(Convert.FromBase64String(announcement[2..])) is { To: not null, Event.Length: > 0, Data: not null, Id: not null } item)
            {
                Deliver(item);
                return;
            }
        }
        catch (Exception error) when (error is FormatException or JsonException)
        {
        }
        _log.LogWarning("Ignored news of unknown form from the database");
    }

    private void Deliver(NewsItem item)
    {
        lock (_gate)
        {
            foreach (var to in item.To)
            {
                if (_streams.TryGetValue(to, out var list))
                {
                    foreach (var stream in list)
                    {
                        stream.Offer(item);
                    }
                }
            }
        }
    }
}
