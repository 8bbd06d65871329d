/*
 * Holds QueryText to the results of ASP.NET Core's own query parsing. Both read the same raw
 * query, and for each name the number of values, the first value and the presence of the name must
 * agree. The rows cover escapes, broken escapes, repeated names and empty parts.
 */
using Microsoft.AspNetCore.Http;
using PowderRun.Server.Protocol;

namespace PowderRun.Server.Tests;

public class QueryTextTests
{
    // queries as they travel, with the names to look up in each; the framework's own parse is the measure
    [Theory]
    [InlineData("?ID=11&Course=2", "ID Course id COURSE Time")]
    [InlineData("?FriendsList=%2722%27%7E%2733%27~", "FriendsList")]
    [InlineData("?FriendsList='22'~'33'~&ID=5", "FriendsList ID")]
    [InlineData("?Time=1+05&Name=a%2Bb+c&Sum=1%2b1", "Time Name Sum")]
    [InlineData("?ID=11&ID=22&id=33", "ID")]
    [InlineData("?ID=&Course&=5&&Time=", "ID Course Time")]
    [InlineData("?a=1=2&b==&c=%3D", "a b c")]
    [InlineData("?ID=1%ZZ&Course=%&Time=%4&Trophy=%E2%82&Level=%C3%A9t%C3%A9", "ID Course Time Trophy Level")]
    [InlineData("?I%44=7&Cour%73e=3&Ti+me=4", "ID Course Ti me")]
    [InlineData("?ID=%00%20%2527", "ID")]
    [InlineData("?", "ID")]
    [InlineData("", "ID")]
    [InlineData("?&&&", "ID")]
    public void ValuesAreReadAsTheFrameworkParsesThem(string raw, string names)
    {
        var context = new DefaultHttpContext();
        context.Request.QueryString = new QueryString(raw);
        var query = QueryText.Of(context.Request);

        foreach (var name in names.Split(' '))
        {
            var expected = context.Request.Query[name];
            var count = query.Find(name, out var first);
            // Names match whatever their case: in "?ID=11&ID=22&id=33", ID has three values and
            // the first is 11.
            Assert.Equal(expected.Count, count);
            // An absent name and an empty value both read as "", so only the count and Has tell
            // "?ID=" from "?".
            Assert.Equal(expected.Count > 0 ? expected[0] : "", first.ToString());
            Assert.Equal(expected.Count > 0, query.Has(name));
        }
    }
}
