namespace PowderRun.Server.Storage;

/// <summary>
/// A player's time code and trophy code on one slope, with the id as a piece of the text it was read
/// from, so that reading a ranking makes no string per id, and its <see cref="PlayerKey"/> (0 for an
/// id not of 1 to 20 digits), by which a ranking orders equal times.
/// </summary>
public readonly record struct RankedTime(ReadOnlyMemory<char> Player, UInt128 Key, int TimeCode, int Trophy)
{
    /// <summary>The entry of an id whose key is not known yet.</summary>
    public static RankedTime Of(ReadOnlyMemory<char> player, int timeCode, int trophy) =>
        new(player, PlayerKey.TryOf(player.Span, out var key) ? key : 0, timeCode, trophy);
}
