/*
 * Pins down how a player id becomes a storage key: its numeric value together with its number of
 * digits. Keeping the length is what tells "7" from "007", which have the same value.
 */
using System.Globalization;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Tests;

public class PlayerKeyTests
{
    [Fact]
    public void AKeyIsTheIdsValueWithItsLength()
    {
        // every length from 1 to 20 digits, with digits of every kind at every place, beyond 64 bits too
        var rng = new Random(5);
        // The seed is fixed, so a failing id comes up again on the next run.
        for (var length = 1; length <= 20; length++)
        {
            for (var n = 0; n < 50; n++)
            {
                var id = string.Concat(Enumerable.Range(0, length).Select(_ => (char)('0' + rng.Next(10))));
                Assert.True(PlayerKey.TryOf(id, out var key), id);
                Assert.Equal(PlayerKey.Make(UInt128.Parse(id, CultureInfo.InvariantCulture), length), key);
            }
        }
        Assert.Equal(PlayerKey.Make(UInt128.Parse("99999999999999999999"), 20), PlayerKey.Of("99999999999999999999"));
    }

    /// <summary>
    /// 21 digits are one too many, and "/" and ":" are the characters just before "0" and just
    /// after "9", which catch a range check that is off by one.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("123456789012345678901")]
    [InlineData("12a4")]
    [InlineData("1234567/")]
    [InlineData("123456789:")]
    [InlineData("-1")]
    [InlineData(" 1")]
    public void AnIdNotOfOneToTwentyDigitsHasNoKey(string id) => Assert.False(PlayerKey.TryOf(id, out _));
}
