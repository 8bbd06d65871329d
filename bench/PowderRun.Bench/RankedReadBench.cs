using System.Globalization;
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging.Abstractions;
using PowderRun.Server.Protocol;
using PowderRun.Server.Storage;

namespace PowderRun.Bench;

/// <summary>
/// One Ranked scores read in process, from the query text to the answer's bytes, against a baseline that
/// parses the same query and writes a constant answer of the same length: bytes allocated per read, and
/// the cost per friend from 1 to 5,000 friends (every friend has a time on the slope).
/// </summary>
[MemoryDiagnoser]
public class RankedReadBench
{
    private const int Slope = 17;

    private DirectoryInfo _dir = null!;
    private SqliteGameStore _store = null!;
    private QueryString _query;
    private byte[] _constant = [];

    [Params(1, 200, 1000, 5000)]
    public int Friends { get; set; }

    [GlobalSetup]
    public async Task SetupAsync()
    {
        _dir = Directory.CreateTempSubdirectory("powderrun-ranked-bench-");
        _store = new SqliteGameStore(_dir.FullName, NullLogger<SqliteGameStore>.Instance, TimeProvider.System);
        await _store.InitializeAsync();
        var friends = Enumerable.Range(1, Friends).Select(i => (200_000_000_000_000L + i * 7919L).ToString(CultureInfo.InvariantCulture)).ToArray();
        var rng = new Random(17);
        await Task.WhenAll(friends.Select(f => _store.SendScoreAsync(f, new SlopeScore(Slope, 100 + rng.Next(0, 500), 1 + rng.Next(0, 3)))));
        _query = new QueryString("?ID=100000000000001&Course=17&FriendsList=" + string.Concat(friends.Select(f => "'" + f + "'~")));
        var context = NewContext();
        await RankedScoresRead.AnswerAsync(context, _store);
        _constant = new byte[context.Response.ContentLength ?? 1];
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        await _store.DisposeAsync();
        _dir.Delete(recursive: true);
    }

    [Benchmark(Baseline = true)]
    public async Task ParseAndAnswerAConstant()
    {
        var context = NewContext();
        var query = context.Request.Query;
        if (query["ID"].Count + query["Course"].Count + query["FriendsList"].Count != 3)
        {
            throw new InvalidOperationException("the query lost a key");
        }
        context.Response.ContentLength = _constant.Length;
        await context.Response.BodyWriter.WriteAsync(_constant);
    }

    [Benchmark]
    public Task RankedScores() => RankedScoresRead.AnswerAsync(NewContext(), _store);

    private DefaultHttpContext NewContext()
    {
        var context = new DefaultHttpContext();
        context.Request.QueryString = _query;
        context.Response.Body = Stream.Null;
        return context;
    }
}
