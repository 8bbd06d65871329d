/*
 * Calls the ranked read directly on a SQLite store, without a running server, so that its
 * exception for a bad friend list can be caught as it is thrown. ReadAsync wraps a list in a
 * request and returns the body written. xUnit makes a new instance for each test case, so each has
 * its own directory and store, opened and removed by the two lifetime methods.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging.Abstractions;
using PowderRun.Server.Protocol;
using PowderRun.Server.Storage;

namespace PowderRun.Server.Tests;

// the friend list of a ranked read, read in process: items are checked alike wherever they stand in a
// long list, and ids of every length are found
public sealed class RankedListTests : IAsyncLifetime
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("powderrun-ranked-list-");
    private SqliteGameStore _store = null!;

    /// <summary>
    /// Forty valid items, '300'~ to '339'~, of six characters each.
    /// </summary>
    private static readonly string Good = string.Concat(Enumerable.Range(0, 40).Select(i => $"'{300 + i}'~"));

    public async Task InitializeAsync()
    {
        _store = new SqliteGameStore(_dir.FullName, NullLogger<SqliteGameStore>.Instance, TimeProvider.System);
        await _store.InitializeAsync();
    }

    public async Task DisposeAsync()
    {
        // The store goes first, so that its files are closed before the directory is deleted.
        await _store.DisposeAsync();
        _dir.Delete(recursive: true);
    }

    [Theory]
    [InlineData("'123456789012345678901'~")]
    [InlineData("'12345678901234567890123456789012345'~")]
    [InlineData("'022'~")]
    [InlineData("''~")]
    [InlineData("'2a'~")]
    [InlineData("'22 '~")]
    [InlineData("'22~")]
    [InlineData("'22''33'~")]
    [InlineData("22~")]
    public async Task AnItemOutOfFormIsRefusedWhereverItStands(string bad)
    {
        // The bad item is put first, in the middle and last. Sixty characters are ten whole items,
        // so the cut leaves the good ones intact.
        foreach (var list in new[] { bad + Good, Good[..60] + bad + Good[60..], Good + bad })
        {
            var error = await Assert.ThrowsAsync<BadQueryException>(() => ReadAsync(list));
            Assert.Contains("FriendsList", error.Message);
        }
    }

    [Fact]
    public async Task IdsOfEveryLengthAreFoundInALongList()
    {
        // Ids of 1 to 20 digits: "2", "34", "456" and so on. The digits run from 1 to 9, so no id
        // starts with a zero, a form the list refuses.
        var ids = Enumerable.Range(1, 20).Select(length => string.Concat(Enumerable.Range(0, length).Select(d => (char)('1' + (d + length) % 9)))).ToArray();
        for (var i = 0; i < ids.Length; i++)
        {
            // Times rise with the length of the id, so the expected ranks are simply 1 to 20.
            await _store.SendScoreAsync(ids[i], new SlopeScore(5, 300 + i, 1));
        }
        var expected = new StringBuilder("20~");
        for (var i = 0; i < ids.Length; i++)
        {
            expected.Append($"{i + 1}~{ids[i]}~{300 + i}~1~");
        }

        // every id followed by the others, so that each is read with more of the list behind it and without
        var list = string.Concat(ids.Reverse().Concat(ids).Select(id => $"'{id}'~"));
        // Each id is listed twice but ranked once. The asking player, 9, has no time on this slope
        // and doesn't appear.
        Assert.Equal(expected.ToString(), await ReadAsync(list));
        Assert.Equal(expected.ToString(), await ReadAsync(list.TrimEnd('~')));
    }

    private async Task<string> ReadAsync(string list)
    {
        var context = new DefaultHttpContext();
        context.Request.QueryString = new QueryString("?ID=9&Course=5&FriendsList=" + list);
        var body = new MemoryStream();
        // A default context discards what is written to its body, so a stream that can be read
        // back takes its place.
        context.Response.Body = body;
        await RankedScoresRead.AnswerAsync(context, _store);
        return Encoding.UTF8.GetString(body.ToArray());
    }
}
