/*
 * Feeds raw server bodies to the static readers in GameServerAnswers and checks what survives.
 * Bodies are pieces separated by "~", and most begin with a count that is reported as announced,
 * even when fewer records can be read. Records are read by position, except gifts, which are split
 * into pieces first and then parsed by key with GiftRecord. The readers are expected to return
 * partial or empty results for malformed text rather than throw.
 */
using PowderRun.Social;

namespace PowderRun.Tests.Social;

public class GameServerAnswersTests
{
    /// <summary>
    /// A count that is not a number reads as 0, and the pieces after it are then not read as
    /// records; a negative count is passed on as it is.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("0~", 0)]
    [InlineData("-1~", -1)]
    [InlineData("", 0)]
    [InlineData("abc~3~48~3", 0)]
    public void ScoresSyncAnswersWithoutRecords(string body, int count)
    {
        var answer = GameServerAnswers.ReadScoresSync(body);
        Assert.Equal(count, answer.Count);
        Assert.Empty(answer.Records);
    }

    /// <summary>
    /// Two kinds of bad record are treated differently. A piece that is not a number stops the
    /// reading, so the "x" loses the second and the third record. A number out of range drops just
    /// its own record: slope 0 is left out, while 4~200~2 after it is kept, 200 being 2:00.
    /// </summary>
    [Theory]
    [InlineData("2~3~52~1~7~0~3~", new[] { 3, 52, 1, 7, 0, 3 })]
    [InlineData(" 2 ~3~ 52~+1~7~0~3", new[] { 3, 52, 1, 7, 0, 3 })]
    // fewer pieces than the count announces: the whole records are read
    [InlineData("3~3~52~1~7~0~3~9~", new[] { 3, 52, 1, 7, 0, 3 })]
    // a field that is not a number ends the reading
    [InlineData("3~3~52~1~7~x~3~9~100~2~", new[] { 3, 52, 1 })]
    // slopes outside 1 to 250, times with 60 seconds or more and unknown trophies are left out
    [InlineData("4~0~52~1~251~52~1~5~175~2~6~52~4~", new int[0])]
    [InlineData("3~0~52~1~4~200~2~8~0~3~", new[] { 4, 200, 2, 8, 0, 3 })]
    public void ScoresSyncRecordsAreReadAtTheirPositions(string body, int[] expected)
    {
        var records = GameServerAnswers.ReadScoresSync(body).Records;
        var flat = records.SelectMany(r => new[] { r.Slope, r.TimeCode, r.Trophy }).ToArray();
        Assert.Equal(expected, flat);
    }

    [Fact]
    public void RankedScoresAreReadInRankOrder()
    {
        var answer = GameServerAnswers.ReadRankedScores("2~1~22~48~3~2~11~105~2~");

        Assert.Equal(2, answer.Count);
        Assert.Equal([new RankedScore(1, "22", 48, 3), new RankedScore(2, "11", 105, 2)], answer.Records);
    }

    /// <summary>
    /// Count is what the body announces and the second number is what could be read. A count of 1
    /// caps the reading at one record though two are present, a record without its last field is
    /// dropped, a rank of 0 or an empty ID gives no record, and a count too large for an int reads
    /// as 0.
    /// </summary>
    [Theory]
    [InlineData("0", 0, 0)]
    [InlineData("-1", -1, 0)]
    [InlineData("3~1~22~48~3~2~11~105~2~", 3, 2)]
    [InlineData("3~1~22~48~3~two~11~105~2~2~33~110~1~", 3, 1)]
    [InlineData("2~1~22~48~3~2~11~105", 2, 1)]
    [InlineData("2~0~22~48~3~2~~105~2~", 2, 0)]
    [InlineData("1~1~22~48~3~2~11~105~2~", 1, 1)]
    [InlineData("nothing", 0, 0)]
    [InlineData("99999999999", 0, 0)]
    public void MalformedRankedScoresAreReadAsFarAsTheyGo(string body, int count, int records)
    {
        var answer = GameServerAnswers.ReadRankedScores(body);
        Assert.Equal(count, answer.Count);
        Assert.Equal(records, answer.Records.Count);
    }

    [Fact]
    public void AHugeCountReadsOnlyWhatTheBodyHolds()
    {
        // The reading must be bounded by the pieces present: reserving room for this count, or
        // multiplying it by the four fields of a record, would exhaust memory or overflow.
        var answer = GameServerAnswers.ReadRankedScores("2147483647~1~22~48~3~");
        Assert.Equal(int.MaxValue, answer.Count);
        Assert.Single(answer.Records);
    }

    /// <summary>
    /// This answer carries no count, so the number of friends sent is the limit. Pairs are ID and
    /// level; a level that is not a number ends the reading, while 0 and 252 are skipped and 251 is
    /// still accepted.
    /// </summary>
    [Theory]
    [InlineData("11~4~22~9~", 2, "11=4 22=9")]
    [InlineData("22~9~11~4", 2, "22=9 11=4")]
    [InlineData("11~4~22~9~33~2~", 2, "11=4 22=9")]
    [InlineData("11~4~", 2, "11=4")]
    [InlineData("11~4~22~x~33~2~", 3, "11=4")]
    [InlineData("11~0~22~252~33~251~", 3, "33=251")]
    [InlineData("", 2, "")]
    public void FriendsLevelsTakeAtMostAsManyPairsAsWereSent(string body, int sent, string expected)
    {
        var levels = GameServerAnswers.ReadFriendsLevels(body, sent);
        Assert.Equal(expected, string.Join(" ", levels.Select(l => l.Id + "=" + l.Level)));
    }

    /// <summary>
    /// Null means unreadable and is distinct from 0, which lets the caller keep its last count
    /// instead of showing no gifts.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("4", 4)]
    [InlineData(" 12 \n", 12)]
    [InlineData("", null)]
    [InlineData("four", null)]
    [InlineData("<html>", null)]
    public void GiftCountIsOneNumber(string body, int? expected)
    {
        Assert.Equal(expected, GameServerAnswers.ReadGiftCount(body));
    }

    [Fact]
    public void GiftListCarriesOneRecordPerPiece()
    {
        // The key is spelled "Quanity" in the server's text, and the parser has to match that
        // spelling. The second ID is the largest long, so IDs must not pass through an int; a
        // sender of -1 marks a gift from the maker.
        var answer = GameServerAnswers.ReadGiftList("2~(ID=17)(From=11)(Type=0)(Quanity=1)~(ID=9223372036854775807)(From=-1)(Type=0)(Quanity=3)");

        Assert.Equal(2, answer.Count);
        var gifts = answer.Records.Select(GiftRecord.Parse).ToList();
        Assert.Equal(((long?)17, "11", (int?)0, (int?)1), (gifts[0].Id, gifts[0].From, gifts[0].Type, gifts[0].Quantity));
        Assert.Equal(((long?)long.MaxValue, "-1", (int?)0, (int?)3), (gifts[1].Id, gifts[1].From, gifts[1].Type, gifts[1].Quantity));
        Assert.True(gifts[1].IsFromMaker);
        Assert.False(gifts[0].IsFromMaker);
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("3~(ID=1)(From=2)(Type=0)(Quanity=1)", 1)]
    [InlineData("x~(ID=1)(From=2)(Type=0)(Quanity=1)", 0)]
    public void GiftListReadsNoMoreThanItHolds(string body, int records)
    {
        Assert.Equal(records, GameServerAnswers.ReadGiftList(body).Records.Count);
    }

    /// <summary>
    /// Parsing tolerates doubled and empty brackets and unknown words, takes "0" from "Type=0=9",
    /// and keeps the first of two IDs.
    /// </summary>
    [Theory]
    [InlineData("(ID=5)(From=-1)(Type=0)(Quanity=2)")]
    [InlineData("(Type=0)(Quanity=2)(From=-1)(ID=5)")]
    [InlineData("((ID=5))()(From=-1)(Type=0=9)(Quanity=2)(junk)")]
    [InlineData("(ID=5)(From=-1)(Type=0)(Quanity=2)(ID=6)")]
    public void GiftRecordKeysMayComeInAnyOrder(string record)
    {
        var gift = GiftRecord.Parse(record);
        Assert.Equal(((long?)5, "-1", (int?)0, (int?)2), (gift.Id, gift.From, gift.Type, gift.Quantity));
        Assert.True(gift.IsComplete);
    }

    /// <summary>
    /// Parse does not throw on a missing key, an ID that is not a number or an empty quantity; the
    /// record just reports itself as incomplete.
    /// </summary>
    [Theory]
    [InlineData("(From=11)(Type=0)(Quanity=2)")]
    [InlineData("(ID=x)(From=11)(Type=0)(Quanity=2)")]
    [InlineData("(ID=5)(Type=0)(Quanity=2)")]
    [InlineData("(ID=5)(From=11)(Type=0)(Quanity=)")]
    [InlineData("")]
    public void GiftRecordsMissingAValueAreIncomplete(string record)
    {
        Assert.False(GiftRecord.Parse(record).IsComplete);
    }
}
