/*
 * Passes a response body on to the inner stream and breaks it on the way when a fault is given.
 * Both Write and the memory-based WriteAsync end in the same code, so a fault acts alike on
 * either. Sent counts the bytes handed to the inner stream; it decides where a Reset or Stall
 * strikes and is what LoopbackContentServer records. The stream can only be written.
 */
namespace Engine.Tests.Content;

/// <summary>A response body that breaks as a fault says: cut the connection, hang, or invert every byte.</summary>
internal sealed class FaultStream : Stream
{
    private readonly Stream inner;
    private readonly ServedFault? fault;
    private readonly Action abort;
    private readonly CancellationToken aborted;

    public FaultStream(Stream inner, ServedFault? fault, Action abort, CancellationToken aborted)
    {
        this.inner = inner;
        this.fault = fault;
        this.abort = abort;
        this.aborted = aborted;
    }

    public long Sent { get; private set; }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => Sent; set => throw new NotSupportedException(); }

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> data, CancellationToken cancellationToken = default)
    {
        // A write that ends exactly at fault.Bytes still passes whole; the fault strikes on the
        // first byte beyond. With Bytes 1000 and Sent 900, a write of 200 passes 100 bytes and
        // then breaks.
        if (fault?.Kind is ServedFaultKind.Reset or ServedFaultKind.Stall && Sent + data.Length > fault.Bytes)
        {
            int allowed = (int)Math.Max(0, fault.Bytes - Sent);
            await inner.WriteAsync(data[..allowed], cancellationToken);
            Sent += allowed;
            // Pushes the allowed part out, so the client holds it before the connection is cut or
            // hangs.
            await inner.FlushAsync(cancellationToken);
            if (fault.Kind == ServedFaultKind.Reset)
            {
                // let what was sent reach the client first: a reset drops data still in flight
                await Task.Delay(300, cancellationToken);
                abort();
                throw new OperationCanceledException("connection cut by the test fault");
            }
            // Hangs until the request is aborted; the delay then ends by throwing, so the rest of
            // the write is never sent.
            await Task.Delay(Timeout.Infinite, aborted);
        }
        if (fault?.Kind == ServedFaultKind.WrongBytes)
        {
            // Works on a copy because the caller's memory is read-only. The length stays the same,
            // so only a check of the content can notice the change.
            var flipped = data.ToArray();
            for (int i = 0; i < flipped.Length; i++) flipped[i] ^= 0xFF;
            data = flipped;
        }
        await inner.WriteAsync(data, cancellationToken);
        Sent += data.Length;
    }
}
