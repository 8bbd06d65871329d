using System.Collections.Concurrent;

namespace PowderRun.Server.Storage;

/// <summary>
/// A small pool of reading sessions. At most <c>size</c> reads run at once and the others wait for a
/// session: opening and preparing a connection per read would cost more than the read itself.
/// </summary>
internal sealed class SessionPool(Func<Task<StoreSession>> open, int size) : IAsyncDisposable
{
    private readonly ConcurrentQueue<StoreSession> _idle = new();
    private readonly SemaphoreSlim _free = new(size, size);
    private volatile bool _disposed;

    public async Task<T> RunAsync<T>(Func<StoreSession, Task<T>> read)
    {
        await _free.WaitAsync();
        try
        {
            var session = _idle.TryDequeue(out var idle) ? idle : await open();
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
            if (_disposed)
            {
                await session.DisposeAsync();
            }
            else
            {
                _idle.Enqueue(session);
            }
            return result;
        }
        finally
        {
            _free.Release();
        }
    }

    public async ValueTask DisposeAsync()
    {
        _disposed = true;
        while (_idle.TryDequeue(out var session))
        {
            await session.DisposeAsync();
        }
    }
}
