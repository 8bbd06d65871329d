/*
 * Pins the game-server text format down as independent of the machine's language. Each case
 * switches the thread to a culture with its own separators, digits or minus sign, then builds two
 * request addresses and parses answers, expecting the same results each time.
 */
using System.Globalization;
using PowderRun.Social;

namespace PowderRun.Tests.Social;

public class ProtocolCultureTests
{
    [Theory]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void RequestsAndAnswersIgnoreTheCurrentCulture(string culture)
    {
        var saved = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
            // Slope 1 is the first entry used: a current level of 2 gives Count=1 and sends index
            // 1, while index 0 stays out of the request.
            var times = new int[251];
            var trophies = new int[251];
            times[1] = -1005;
            trophies[1] = 1;

            Assert.Equal("http://s/ForGames/PowderRun/ScoresSync.php?ID=9&Count=1&Times=-1005~&Trophies=1~",
                GameServerRequests.ScoresSync("http://s/", "9", 2, times, trophies));
            Assert.Equal("http://s/ForGames/PowderRun/ScoreSend.php?ID=9&Course=1234&Time=1059&Trophy=3",
                GameServerRequests.ScoreSend("http://s/", "9", 1234, 1059, 3));
            Assert.Equal([new RankedScore(1, "9", 1059, 3)],
                GameServerAnswers.ReadRankedScores("1~1~9~1059~3~").Records);
            Assert.Equal(-4, GameServerAnswers.ReadNumber("-4"));
            // German reads "1.000" as one thousand and "1,5" as one and a half; the protocol has
            // whole numbers without separators, so both give null.
            Assert.Null(GameServerAnswers.ReadNumber("1.000"));
            Assert.Null(GameServerAnswers.ReadNumber("1,5"));
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = saved;
        }
    }
}
