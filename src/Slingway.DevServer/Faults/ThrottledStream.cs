/*
 * Forwards a response body to another stream slowly enough to match a byte rate. The overloads
 * taking an array go through the memory-based WriteAsync, which cuts the data into pieces, flushes
 * each one and sleeps until the schedule allows the next. The schedule spans the whole life of the
 * stream, so many small writes are paced like one large one. Disposing it leaves the inner stream
 * open.
 */
namespace Slingway.DevServer.Faults;

/// <summary>Passes writes on in small pieces, paced to a byte rate: a slow body.</summary>
public sealed class ThrottledStream(Stream inner, int bytesPerSecond, CancellationToken aborted) : Stream
{
    // Ten pieces a second keep the pace even for small rates.
    private readonly int piece = Math.Max(1, bytesPerSecond / 10);
    /// <summary>
    /// The pace is measured from construction, not from the first write.
    /// </summary>
    private readonly long started = Environment.TickCount64;
    private long written;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => written; set => throw new NotSupportedException(); }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // Either token ends a write, a flush or a wait in progress.
        using var both = CancellationTokenSource.CreateLinkedTokenSource(aborted, cancellationToken);
        while (!buffer.IsEmpty)
        {
            int n = Math.Min(piece, buffer.Length);
            await inner.WriteAsync(buffer[..n], both.Token);
            // Without the flush, pieces could gather in a buffer and reach the client in one
            // burst.
            await inner.FlushAsync(both.Token);
            written += n;
            buffer = buffer[n..];
            // Milliseconds ahead of schedule: at 1000 bytes a second, 300 bytes written after 120
            // ms give 300 - 120 = 180 to wait. Zero or less means it is behind and goes straight
            // on.
            long due = written * 1000 / bytesPerSecond - (Environment.TickCount64 - started);
            if (due > 0)
                await Task.Delay(TimeSpan.FromMilliseconds(due), both.Token);
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) =>
        WriteAsync(buffer, offset, count, CancellationToken.None).GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
