namespace PowderRun.Server.Storage;

/// <summary>
/// Where the server keeps best times, trophies, highest open slopes and gifts. Every write has been
/// committed durably when its task completes.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>Creates the schema when it is missing.</summary>
    Task InitializeAsync(CancellationToken cancel = default);

    /// <summary>
    /// Merges one slope's best time and trophy into the player's own records; when it is
    /// <see cref="ScoreTrust.Shown"/>, also into the records other players see (keeping
    /// <paramref name="run"/> when its time is the best), and a trophy above 0 opens the next slope.
    /// </summary>
    Task SendScoreAsync(string player, SlopeScore score, ScoreTrust trust = ScoreTrust.Shown, string? run = null);

    /// <summary>
    /// Merges the times and trophies of slopes 1 to <c>scores.Count</c> into the player's own records
    /// (when <see cref="ScoreTrust.Shown"/>, also into those others see, and opens the slope after
    /// them), and returns the player's own records on every finished slope.
    /// </summary>
    Task<IReadOnlyList<SlopeScore>> SyncScoresAsync(string player, IReadOnlyList<SlopeScore> scores, ScoreTrust trust = ScoreTrust.Shown);

    /// <summary>The highest open slope of each id the server knows, in no particular order.</summary>
    Task<IReadOnlyList<PlayerLevel>> GetLevelsAsync(IReadOnlyList<string> players);

    /// <summary>The time and trophy other players are shown for each listed player who has such a time on the slope.</summary>
    Task<IReadOnlyList<PlayerTime>> GetSlopeTimesAsync(int slope, IReadOnlyList<string> players);

    /// <summary>
    /// The copy in memory of the players being read, once it holds every write committed before the
    /// call (on any server sharing the database); null when it cannot, and then the reads go to
    /// <see cref="GetSlopeTimesAsync"/>.
    /// </summary>
    ValueTask<ScoreIndex?> CurrentIndexAsync();

    /// <summary>
    /// The player's best time shown to friends on the slope (0 for none): from the copy in memory when it holds the
    /// player, without waiting for other servers' writes (so it may lag the database, never run ahead
    /// of it), else from the database.
    /// </summary>
    ValueTask<int> KnownTimeAsync(string player, int slope);

    /// <summary>The run file of the player's best shown time on the slope; null when there is none.</summary>
    Task<string?> GetRunAsync(string player, int slope);

    /// <summary>How many gifts wait unopened for the player.</summary>
    Task<int> CountGiftsAsync(string player);

    /// <summary>The player's unopened gifts, oldest first.</summary>
    Task<IReadOnlyList<Gift>> ListGiftsAsync(string player);

    /// <summary>Marks a gift of the player opened; false when the player has no such unopened gift.</summary>
    Task<bool> OpenGiftAsync(string player, long giftId);

    /// <summary>
    /// Stores a gift from one player to another unless this sender gave that friend one of the same kind
    /// (a try, type 0, or an extra) less than <paramref name="cooldown"/> before <paramref name="now"/>,
    /// or has sent <paramref name="dailyCap"/> gifts in the day before; answers the new gift, or null
    /// when none was made. Tries share their 20 hours with <see cref="SendGiftsToAllAsync"/>.
    /// </summary>
    Task<SentGift?> SendGiftAsync(string from, string to, int type, int quantity, DateTimeOffset now, TimeSpan cooldown,
        int dailyCap = int.MaxValue);

    /// <summary>
    /// Gives each friend a gift of one try unless this sender gave that friend one less than
    /// <paramref name="cooldown"/> before <paramref name="now"/>, stopping once the sender has sent
    /// <paramref name="dailyCap"/> gifts in the day before; answers the gifts made, in list order.
    /// </summary>
    Task<IReadOnlyList<SentGift>> SendGiftsToAllAsync(string from, IReadOnlyList<string> friends, DateTimeOffset now,
        TimeSpan cooldown, int dailyCap = int.MaxValue);

    /// <summary>The friends this player last sent a try at or after <paramref name="since"/>, and when, oldest first.</summary>
    Task<IReadOnlyList<SentTry>> TriesSentSinceAsync(string from, DateTimeOffset since);

    /// <summary>
    /// Removes every record of the player (times, trophies, open slope, runs, gifts sent and received, and
    /// what gifts were given when); every copy in memory, on every server sharing the database, lets go of it.
    /// </summary>
    Task ForgetPlayerAsync(string player);
}
