/*
 * Every read, whichever overload is called, ends up in the Memory-based ReadAsync, which races the
 * inner stream against a timer. LiveNewsStream parses its events through this wrapper, so a dead
 * connection surfaces as an exception that leads to a retry.
 */
namespace PowderRun.Engine.Social;

/// <summary>A read-only stream over another that fails with a <see cref="TimeoutException"/> when a read waits longer than the given silence.</summary>
internal sealed class SilenceLimitedStream(Stream inner, TimeSpan silence, TimeProvider clock) : Stream
{
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // The timer starts anew with each read, so it limits the gap between arrivals, not the
        // stream's lifetime: with a 45 s silence, bytes every 15 s keep it open indefinitely.
        using var quiet = new CancellationTokenSource(silence, clock);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, quiet.Token);
        try
        {
            return await inner.ReadAsync(buffer, either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (quiet.IsCancellationRequested && !cancellationToken.IsCancellationRequested)
        {
            // Reached only when the timer alone fired; if the caller cancelled too, the
            // OperationCanceledException passes through, which LiveNewsStream needs to tell a
            // reconnect from a failure.
            throw new TimeoutException("the stream was silent too long");
        }
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer, offset, count).GetAwaiter().GetResult();

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    /// <summary>
    /// Owns the inner stream, so disposing the wrapper closes it as well.
    /// </summary>
    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        base.Dispose(disposing);
    }
}
