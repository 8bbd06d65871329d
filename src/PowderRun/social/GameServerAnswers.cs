using System.Globalization;

namespace PowderRun.Social;

/// <summary>
/// Reads the game server's answers. Fields are cut at every "~" with empty pieces kept in place;
/// numbers are 32-bit decimal integers (optional sign, surrounding blanks allowed) in the invariant
/// culture. A body that breaks its format is read as far as it is well formed: a record with a
/// field that is not a number ends the reading, a record whose values are out of range is left out,
/// and nothing here throws.
/// </summary>
public static class GameServerAnswers
{
    /// <summary>The highest slope number.</summary>
    public const int Slopes = 250;

    /// <summary>Reads one number field; null when it is not a decimal integer.</summary>
    public static int? ReadNumber(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;

    /// <summary>A 64-bit decimal integer (a gift id), or null.</summary>
    public static long? ReadLong(string? text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : null;

    /// <summary>Scores sync: count~slope~time~trophy~… A count below 1 means no records.</summary>
    public static CountedAnswer<ServerScoreRecord> ReadScoresSync(string? body) =>
        ReadCounted(body, 3, fields =>
        {
            if (ReadNumber(fields[0]) is not { } slope || ReadNumber(fields[1]) is not { } time
                || ReadNumber(fields[2]) is not { } trophy)
            {
                return Field<ServerScoreRecord>.Broken;
            }
            return IsSlope(slope) && IsTimeCode(time) && IsTrophy(trophy)
                ? Field<ServerScoreRecord>.Of(new ServerScoreRecord(slope, time, trophy))
                : Field<ServerScoreRecord>.Skipped;
        });

    /// <summary>Ranked scores: count~rank~id~time~trophy~… in rank order, best first.</summary>
    public static CountedAnswer<RankedScore> ReadRankedScores(string? body) =>
        ReadCounted(body, 4, fields =>
        {
            if (ReadNumber(fields[0]) is not { } rank || ReadNumber(fields[2]) is not { } time
                || ReadNumber(fields[3]) is not { } trophy)
            {
                return Field<RankedScore>.Broken;
            }
            var id = fields[1].Trim();
            return rank >= 1 && IsId(id) && IsTimeCode(time) && IsTrophy(trophy)
                ? Field<RankedScore>.Of(new RankedScore(rank, id, time, trophy))
                : Field<RankedScore>.Skipped;
        });

    /// <summary>Gift list: count~gift~gift~… Each record is one piece, read with <see cref="GiftRecord.Parse"/>.</summary>
    public static CountedAnswer<string> ReadGiftList(string? body) =>
        ReadCounted(body, 1, fields => Field<string>.Of(fields[0]));

    /// <summary>
    /// Gifts sent: count~id~seconds~… the friends the player sent a try to lately, each with the seconds until
    /// the next may be sent. "0" is none; null when the body is not such a list.
    /// </summary>
    public static IReadOnlyList<(string Id, int Seconds)>? ReadGiftsSent(string? body)
    {
        var pieces = (body ?? "").Split('~');
        if (ReadNumber(pieces[0]) is not { } count || count < 0 || pieces.Length != 1 + 2 * count)
            return null;
        var sent = new List<(string, int)>(count);
        for (int k = 0; k < count; k++)
        {
            var id = pieces[1 + 2 * k].Trim();
            if (!IsId(id) || ReadNumber(pieces[2 + 2 * k]) is not { } seconds || seconds < 0)
                return null;
            sent.Add((id, seconds));
        }
        return sent;
    }

    /// <summary>Gift count: a single number; null when the body is not one.</summary>
    public static int? ReadGiftCount(string? body) => ReadNumber(body);

    /// <summary>
    /// Friends' levels: id~level~… Takes at most <paramref name="sentCount"/> pairs, in the answer's
    /// order; the ids key the levels.
    /// </summary>
    public static IReadOnlyList<FriendLevel> ReadFriendsLevels(string? body, int sentCount)
    {
        var levels = new List<FriendLevel>();
        if (string.IsNullOrEmpty(body))
        {
            return levels;
        }
        var pieces = body.Split('~');
        for (var pair = 0; pair < sentCount && 2 * pair + 1 < pieces.Length; pair++)
        {
            var id = pieces[2 * pair].Trim();
            if (ReadNumber(pieces[2 * pair + 1]) is not { } level || !IsId(id))
            {
                break;
            }
            if (level is >= 1 and <= Slopes + 1)
            {
                levels.Add(new FriendLevel(id, level));
            }
        }
        return levels;
    }

    private static CountedAnswer<T> ReadCounted<T>(string? body, int width, Func<string[], Field<T>> read)
    {
        if (string.IsNullOrEmpty(body))
        {
            return CountedAnswer<T>.Empty;
        }
        var pieces = body.Split('~');
        if (ReadNumber(pieces[0]) is not { } count)
        {
            return CountedAnswer<T>.Empty;
        }
        var records = new List<T>();
        // a count larger than the body is read as far as the body goes
        for (var k = 0; k < count && 1 + width * (k + 1) <= pieces.Length; k++)
        {
            var field = read(pieces.AsSpan(1 + width * k, width).ToArray());
            if (field.IsBroken)
            {
                break;
            }
            if (field.HasValue)
            {
                records.Add(field.Value!);
            }
        }
        return new CountedAnswer<T>(count, records);
    }

    private static bool IsSlope(int slope) => slope is >= 1 and <= Slopes;

    private static bool IsTrophy(int trophy) => trophy is >= 0 and <= 3;

    private static bool IsTimeCode(int time) => time >= 0 && time % 100 < 60;

    private static bool IsId(string id) => id.Length is >= 1 and <= 20 && id.All(char.IsAsciiDigit);

    private readonly record struct Field<T>(T? Value, bool HasValue, bool IsBroken)
    {
        public static Field<T> Of(T value) => new(value, true, false);

        public static Field<T> Skipped => new(default, false, false);

        public static Field<T> Broken => new(default, false, true);
    }
}
