/*
 * Tests how DesktopLogin keeps a refresh token across sign-ins, using either key files in a
 * temporary folder or the desktop's Secret Service. Each test stores or plants a token, then
 * usually builds a second DesktopLogin over the same place, so that the answer comes from what was
 * kept and not from the first object's memory. Flush comes between Store and any look at the
 * result. An older store is passed in as well, because Load also moves a token found there into
 * the secret.
 */
using PowderRun.Desktop.Secrets;
using PowderRun.Engine.Social;
using PowderRun.Social;
using PowderRun.Engine.Platform;

namespace PowderRun.Desktop.Tests.Secrets;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DesktopLoginTests : IDisposable
{
    private const string Server = "https://play.example/";
    private readonly string _dir = Directory.CreateTempSubdirectory("powderrun-login-").FullName;
    private readonly MemoryLog _log = new();

    [Fact]
    public void WithoutASecretStoreTheTokenIsSealedInOwnerOnlyFilesAndComesBack()
    {
        var old = new OldPlace();
        var login = new DesktopLogin(() => new KeyFileSecret(_dir, Server), old, _log);
        // Nothing is kept yet in either place, and that gives null rather than an error.
        Assert.Null(login.Load());

        login.Store("refresh-1");
        // Waits without limit for the write to finish, so the file checks below don't depend on
        // when Store does its work.
        login.Flush(Timeout.InfiniteTimeSpan);

        foreach (var name in new[] { KeyFileSecret.KeyFileName, KeyFileSecret.SealedFileName })
        {
            var path = Path.Combine(_dir, name);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.DoesNotContain("refresh-1", File.ReadAllText(path));
        }
        Assert.Null(old.Token);
        Assert.Equal("refresh-1", new DesktopLogin(() => new KeyFileSecret(_dir, Server), old, _log).Load());
        // a token kept for one server is never handed to another
        Assert.Null(new DesktopLogin(() => new KeyFileSecret(_dir, "https://elsewhere.example/"), old, _log).Load());

        // Storing null forgets the token; the old place is still empty, so it can't supply one
        // either.
        login.Store(null);
        login.Flush(Timeout.InfiniteTimeSpan);
        Assert.Null(new DesktopLogin(() => new KeyFileSecret(_dir, Server), old, _log).Load());
    }

    /// <summary>
    /// Each row pairs a label for the test output with an action that harms the files in the folder
    /// it is given.
    /// </summary>
    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "key file gone", dir => File.Delete(Path.Combine(dir, KeyFileSecret.KeyFileName)) },
        { "key file replaced", dir => File.WriteAllBytes(Path.Combine(dir, KeyFileSecret.KeyFileName), new byte[32]) },
        { "sealed token cut short", dir => File.WriteAllBytes(Path.Combine(dir, KeyFileSecret.SealedFileName), new byte[5]) },
        { "sealed token altered", dir =>
            {
                var path = Path.Combine(dir, KeyFileSecret.SealedFileName);
                var bytes = File.ReadAllBytes(path);
                // Flips the lowest bit of the last byte, for example 0x41 to 0x40. The length
                // stays the same, so only a check of the content can notice.
                bytes[^1] ^= 1;
                File.WriteAllBytes(path, bytes);
            }
        },
    };

    [Theory, MemberData(nameof(Damages))]
    public void ADamagedKeptLoginMeansSigningInAgainNotACrash(string _, Action<string> damage)
    {
        var login = new DesktopLogin(() => new KeyFileSecret(_dir, Server), new OldPlace(), _log);
        login.Store("refresh-1");
        login.Flush(Timeout.InfiniteTimeSpan);
        // The damage must follow Flush, since the files have to exist before they are altered or
        // cut short.
        damage(_dir);

        var again = new DesktopLogin(() => new KeyFileSecret(_dir, Server), new OldPlace(), _log);

        Assert.Null(again.Load());
        Assert.Contains(_log.Warnings, l => l.Contains("sign in again", StringComparison.Ordinal));
        // and a new sign-in is kept again
        again.Store("refresh-2");
        again.Flush(Timeout.InfiniteTimeSpan);
        Assert.Equal("refresh-2", new DesktopLogin(() => new KeyFileSecret(_dir, Server), new OldPlace(), _log).Load());
    }

    [Fact]
    public void ALoginKeptInTheSavedGameIsMovedOnceAndRemovedThere()
    {
        var settingsFile = Path.Combine(_dir, "settings.json");
        // the old way: in the saved game, which the password shipped with the game opens
        new SavedLogin(new FileSettingsStore(settingsFile, _log), _log).Store("refresh-old");
        // Shows that the old store really gives the token back, without which the null after the
        // move would prove nothing.
        Assert.Equal("refresh-old", new SavedLogin(new FileSettingsStore(settingsFile, _log), _log).Load());

        var login = new DesktopLogin(() => new KeyFileSecret(_dir, Server), new SavedLogin(new FileSettingsStore(settingsFile, _log), _log), _log);

        Assert.Equal("refresh-old", login.Load());
        Assert.Null(new SavedLogin(new FileSettingsStore(settingsFile, _log), _log).Load());
        // The old place here is empty, so the token can only come from the key files.
        Assert.Equal("refresh-old", new DesktopLogin(() => new KeyFileSecret(_dir, Server), new OldPlace(), _log).Load());
    }

    [Fact]
    public void ALoginThatCannotBeMovedStaysInTheSavedGame()
    {
        var old = new OldPlace { Token = "refresh-old" };

        // BrokenSecret reads as empty and throws on Write, so Load has to survive the failed move
        // and still return the old token.
        Assert.Equal("refresh-old", new DesktopLogin(() => new BrokenSecret(), old, _log).Load());

        Assert.Equal("refresh-old", old.Token);
    }

    [KeyringFact]
    public void WithTheDesktopsSecretStoreTheTokenIsKeptThereAndNotInTheDataFolder()
    {
        // Besides checking, this starts the bus and sets its address for the process when the
        // attribute did not, as with POWDERRUN_REQUIRE_KEYRING=1. It must come before DesktopLogin
        // is built.
        Assert.Null(SessionKeyring.Missing());
        // The keyring lasts for the whole test run, so a fresh server name keeps items from other
        // tests out of the lookups.
        var server = $"https://play-{Guid.NewGuid():N}.example/";
        var old = new OldPlace { Token = "refresh-old" };
        var login = new DesktopLogin(_dir, server, old, _log);

        Assert.True(login.Secret is SecretServiceSecret, string.Join("\n", _log.Entries.Select(e => e.Message)));
        Assert.Equal("refresh-old", login.Load());
        Assert.Null(old.Token);
        Assert.Equal("refresh-old", Lookup(server));

        login.Store("refresh-new");
        login.Flush(Timeout.InfiniteTimeSpan);
        Assert.Equal("refresh-new", Lookup(server));
        Assert.False(File.Exists(Path.Combine(_dir, KeyFileSecret.SealedFileName)));
        Assert.All(Directory.GetFiles(_dir), f => Assert.DoesNotContain("refresh-", File.ReadAllText(f)));
        Assert.Equal("refresh-new", new DesktopLogin(_dir, server, new OldPlace(), _log).Load());

        login.Store(null);
        login.Flush(Timeout.InfiniteTimeSpan);
        // With the item gone the lookup prints nothing, which Lookup decodes to an empty string.
        Assert.Equal("", Lookup(server));
    }

    // the keyring item holds the token's bytes in base64
    private static string Lookup(string server) => System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(SessionKeyring.SecretTool("lookup",
        SecretServiceSecret.ApplicationAttribute, SecretServiceSecret.ApplicationName, SecretServiceSecret.ServerAttribute, server).Trim()));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// An old store held in memory, whose Token a test can set beforehand and inspect afterwards.
    /// </summary>
    private sealed class OldPlace : IRefreshTokenStore
    {
        public string? Token { get; set; }

        public string? Load() => Token;

        public void Store(string? refreshToken) => Token = refreshToken;
    }

    private sealed class BrokenSecret : ILoginSecret
    {
        public string Where => "nowhere";

        public string? Read() => null;

        public void Write(string? token) => throw new IOException("disk full");
    }
}
