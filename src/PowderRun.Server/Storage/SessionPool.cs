using System.Collections.Concurrent;

namespace PowderRun.Server.Storage;

/// <summary>A small pool of reading sessions, opened on demand and kept up to a limit.</summary>
internal sealed class SessionPool(Func<Task<StoreSession>> open, int keep) : IAsyncDisposable
{
    private readonly ConcurrentBag<StoreSession> _idle = [];
    private bool _disposed;

    public async Task<T> RunAsync<T>(Func<StoreSession, Task<T>> read)
    {
        var session = _idle.TryTake(out var idle) ? idle : await open();
        T result;
        try
        {
            result = await read(session);
        }
        catch
        {
            // a session that failed may be broken: drop it rather than hand it out again
            await session.DisposeAsync();
            throw;
        }
        if (_disposed || _idle.Count >= keep)
        {
            await session.DisposeAsync();
        }
        else
        {
            _idle.Add(session);
        }
        return result;
    }

    public async ValueTask DisposeAsync()
    {
        _disposed = true;
        while (_idle.TryTake(out var session))
        {
            await session.DisposeAsync();
        }
    }
}
