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
