using PowderRun.Server.Protocol;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Tests;

public class RankingRulesTests
{
    [Theory]
    [InlineData("a:50 b:40 c:40 d:30", "d1 b2 c2 a4")]
    [InlineData("a:10 b:10 c:10", "a1 b1 c1")]
    [InlineData("x:10", "x1")]
    [InlineData("", "")]
    // equal times in id order, numeric ids compared as numbers
    [InlineData("100:5 9:5 20:5 1:7", "9 1 20 1 100 1 1 4")]
    // 20-digit ids beyond 64 bits still order as numbers; leading zeros make another id; a repeat is ranked once
    [InlineData("99999999999999999999:5 18446744073709551616:5 007:5 7:5 7:5", "7 1 007 1 18446744073709551616 1 99999999999999999999 1")]
    // a long run of one time is put in id order however the list gave it, repeats and all
    [InlineData("30:9 29:9 28:9 27:9 26:9 25:9 24:9 23:9 22:9 21:9 20:9 19:9 18:9 17:9 16:9 15:9 14:9 13:9 12:9 11:9 20:9 5:3",
        "5 1 11 2 12 2 13 2 14 2 15 2 16 2 17 2 18 2 19 2 20 2 21 2 22 2 23 2 24 2 25 2 26 2 27 2 28 2 29 2 30 2")]
    // sixteen times or more close together are counted into place, far apart they are sorted: the same ranking
    [InlineData("1:20 2:5 3:7 4:5 5:20 6:6 7:8 8:9 9:10 10:11 11:12 12:13 13:14 14:15 15:16 16:17",
        "2 1 4 1 6 3 3 4 7 5 8 6 9 7 10 8 11 9 12 10 13 11 14 12 15 13 16 14 1 15 5 15")]
    [InlineData("1:900000 2:5 3:7 4:5 5:900000 6:6 7:8 8:9 9:10 10:11 11:12 12:13 13:14 14:15 15:16 16:17",
        "2 1 4 1 6 3 3 4 7 5 8 6 9 7 10 8 11 9 12 10 13 11 14 12 15 13 16 14 1 15 5 15")]
    public void RanksAreCountedFromTheFasterTimes(string times, string expected)
    {
        var entries = times.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => t.Split(':'))
            .Select(p => new PlayerTime(p[0], int.Parse(p[1]), 0));

        var ranked = Ranking.Rank(entries);

        var text = string.Join(" ", ranked.Select(p => p.Entry.Player.All(char.IsAsciiDigit)
            ? $"{p.Entry.Player} {p.Rank}" : $"{p.Entry.Player}{p.Rank}"));
        Assert.Equal(expected, text);
    }
}
