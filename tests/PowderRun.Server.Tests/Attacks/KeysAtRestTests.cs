/*
 * Checks what the server stores of its own keys when an operator key file is given, and what it
 * does when that file is missing, different or too short. The first test runs two servers one
 * after the other on one store and clock, reads the key tables directly once both have stopped,
 * and then tries to start from the same store without the right key. The second runs the server as
 * a process, because it checks the exit code and the error output.
 */
using PowderRun.Server.Startup;
using PowderRun.Server.Tests.Friends;

namespace PowderRun.Server.Tests.Attacks;

/// <summary>Someone holds a copy of the database: with an operator key, it holds no key that signs or deciphers anything.</summary>
public sealed class KeysAtRestTests
{
    /// <summary>
    /// A new database has the operator key from its first start. The other case starts first
    /// without the key, so the second start has to seal keys that are already stored.
    /// </summary>
    public static IEnumerable<object?[]> Starts => new[] { "new database", "database of an older server" }.Select(s => new object?[] { s });

    [Theory, SqliteStore(nameof(Starts)), PostgresStore(nameof(Starts))]
    public async Task WithAnOperatorKeyTheDatabaseHoldsOnlySealedKeysAndACopyAloneStartsNothing(StoreKind store, string start)
    {
        var (args, cleanUp) = await RunningServer.NewStoreAsync(store);
        var dir = Directory.CreateTempSubdirectory("powderrun-keys-");
        try
        {
            var keyFile = Path.Combine(dir.FullName, "operator.key");
            await File.WriteAllBytesAsync(keyFile, System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
            var otherKey = Path.Combine(dir.FullName, "other.key");
            // This key has the same length as the right one, so the refusal further down depends
            // on its content and not its size.
            await File.WriteAllBytesAsync(otherKey, System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
            var clock = NetworkServer.NowClock();
            string refresh, id, address;
            string[] withKey = [.. args, "--key-file", keyFile];
            await using (var first = await RunningServer.StartAsync(start == "new database" ? withKey : args, () => Task.CompletedTask, clock))
            {
                using var ann = await Player.NewAsync(first, "Ann", "ann");
                (refresh, id, address) = (ann.RefreshToken, ann.Id, first.BaseAddress.AbsoluteUri.TrimEnd('/'));
            }
            // The second server takes over the first one's address, so the old tokens meet the
            // host and port they were issued under.
            await using (var second = await RunningServer.StartAsync([.. withKey, "--urls", address], () => Task.CompletedTask, clock))
            {
                // tokens made before go on working, and new ones are made
                var client = GameSignIn.Client(second.BaseAddress, new GameSignIn(new FormBrowser(second.BaseAddress), _ => Task.CompletedTask));
                // The refresh token came from the first server, so renewing it shows that the keys
                // outlived the restart and, in the older database, the sealing.
                var renewed = await client.RefreshTokenAsync(refresh);
                Assert.False(renewed.IsError, renewed.Error + " " + renewed.ErrorDescription);
                // Wraps the renewed tokens in a player, so the graph request tries an access token
                // made by the second server.
                using var again = new Player(second, new FormBrowser(second.BaseAddress), id, renewed.AccessToken, renewed.RefreshToken);
                Assert.Equal(id, (await again.GraphAsync("graph/me")).GetProperty("id").GetString());
            }

            await using (var connection = StoreConnection.Open(store, args))
            {
                await connection.OpenAsync();
                var keys = await connection.ReadAsync("SELECT \"Value\" FROM server_keys");
                // The count shows that the restart added no keys beside the old ones. It also
                // keeps the next check from passing on an empty list.
                Assert.Equal(2, keys.Count);
                Assert.All(keys, value => Assert.StartsWith("enc1:", value));
                // In the other case the first server ran without a key, so nothing is asserted
                // about the rows it wrote.
                if (start == "new database")
                {
                    Assert.All(await connection.ReadAsync("SELECT \"Xml\" FROM \"DataProtectionKeys\""), xml =>
                    {
                        Assert.Contains("<sealed", xml);
                        Assert.DoesNotContain("masterKey", xml);
                    });
                }
            }
            // The first arguments name no key file and the second name the wrong one. Both
            // refusals must mention the option, so the operator knows what to supply.
            foreach (var copyArgs in new[] { args, [.. args, "--key-file", otherKey] })
            {
                var refused = await Assert.ThrowsAsync<StartupException>(() =>
                    RunningServer.StartAsync(copyArgs, () => Task.CompletedTask, clock));
                Assert.Contains("--key-file", refused.Message);
            }
        }
        finally
        {
            dir.Delete(recursive: true);
            await cleanUp();
        }
    }

    /// <summary>
    /// 31 is one byte short of the 32 that the other test uses, and 0 is an empty file.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    public async Task AKeyFileTooShortIsRefusedInOneLine(int bytes)
    {
        var dir = Directory.CreateTempSubdirectory("powderrun-keys-");
        try
        {
            var keyFile = Path.Combine(dir.FullName, "operator.key");
            await File.WriteAllBytesAsync(keyFile, new byte[bytes]);

            var run = await ServerExit.RunAsync("--urls", "http://127.0.0.1:0", "--data-dir", Path.Combine(dir.FullName, "data"), "--key-file", keyFile);

            Assert.Equal(2, run.Code);
            // Assert.Single hands back the one error line, so a stack trace on the error stream
            // would fail here.
            Assert.Contains("head -c 32 /dev/urandom", Assert.Single(run.ErrorLines));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
