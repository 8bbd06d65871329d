using PowderRun.Engine.Platform;
using PowderRun.Engine.Social;

namespace PowderRun.Desktop.Secrets;

/// <summary>
/// The sign-in's refresh token between runs: in the desktop's secret store where one answers, else
/// sealed in the data folder under a key of this install. The place is found and the token read on a
/// worker as soon as the game starts; later changes are written on a worker too, so a frame never
/// waits for the keyring. A token the game kept in the saved game, as it once did, is moved over once
/// and removed from there.
/// </summary>
internal sealed class DesktopLogin : IRefreshTokenStore
{
    private static readonly TimeSpan ExitPatience = TimeSpan.FromSeconds(3);

    private readonly IRefreshTokenStore _oldPlace;
    private readonly ILog _log;
    private readonly Task<(ILoginSecret Secret, string? Token)> _opening;
    private readonly Lock _gate = new();
    private Task _writing;

    /// <param name="oldPlace">The saved game's entry, read and cleared on the main thread only.</param>
    public DesktopLogin(string dataDir, string server, IRefreshTokenStore oldPlace, ILog log)
        : this(() => (ILoginSecret?)SecretServiceSecret.TryOpen(dataDir, server, log.Info) ?? new KeyFileSecret(dataDir, server),
            oldPlace, log)
    {
    }

    public DesktopLogin(Func<ILoginSecret> open, IRefreshTokenStore oldPlace, ILog log)
    {
        _oldPlace = oldPlace;
        _log = log;
        _opening = Task.Run(() =>
        {
            var secret = open();
            return (secret, ReadOrNull(secret));
        });
        _writing = _opening;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush(ExitPatience);
    }

    /// <summary>Where the token is kept.</summary>
    public ILoginSecret Secret => _opening.GetAwaiter().GetResult().Secret;

    public string? Load()
    {
        // read on a worker since the start; long done by the time the title asks
        var (secret, token) = _opening.GetAwaiter().GetResult();
        if (ReadOldPlace() is not { } old)
        {
            return token;
        }
        try
        {
            // once, on the first start after the move: the saved game's entry goes only once the new copy is kept
            Flush(Timeout.InfiniteTimeSpan);
            secret.Write(token ?? old);
        }
        catch (Exception e)
        {
            // kept where it was: nothing is lost, and the next start tries again
            _log.Warning($"friends network: the login could not be moved to {secret.Where}: {e.Message}");
            return token ?? old;
        }
        _oldPlace.Store(null);
        _log.Info($"friends network: the login kept in the saved game was moved to {secret.Where}");
        return token ?? old;
    }

    public void Store(string? refreshToken)
    {
        lock (_gate)
        {
            _writing = _writing.ContinueWith(_ =>
            {
                var secret = _opening.Result.Secret;
                try
                {
                    secret.Write(refreshToken);
                }
                catch (Exception e)
                {
                    _log.Error($"friends network: the login cannot be kept in {secret.Where}: {e.Message}");
                }
            }, TaskScheduler.Default);
        }
    }

    /// <summary>Waits for the writes asked for so far.</summary>
    public void Flush(TimeSpan patience)
    {
        Task writing;
        lock (_gate)
        {
            writing = _writing;
        }
        try
        {
            writing.Wait(patience);
        }
        catch (AggregateException)
        {
            // a failed open was logged when the token was read
        }
    }

    private string? ReadOldPlace()
    {
        try
        {
            return _oldPlace.Load();
        }
        catch (Exception e)
        {
            _log.Warning($"friends network: the saved game's old login entry cannot be read: {e.Message}");
            return null;
        }
    }

    private string? ReadOrNull(ILoginSecret secret)
    {
        try
        {
            return secret.Read();
        }
        catch (Exception e)
        {
            _log.Warning($"friends network: the kept login cannot be read from {secret.Where}; sign in again ({e.Message})");
            return null;
        }
    }
}
