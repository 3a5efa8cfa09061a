using System.Buffers.Binary;
using Microsoft.AspNetCore.Http.Features;

namespace Kettlemoor.Play;

/// <summary>
/// Watches the bytes a page's WebSocket brings in, frame by frame, for a message begun and not finished in time: a page
/// that announces a long message and then sends nothing more (or a byte now and then) would otherwise hold its
/// connection open for ever, the socket waiting for the rest. From the first byte of a message's first frame to the
/// last byte of its last frame the page has <see cref="Bound"/>, and so from the first byte of any frame to its last,
/// a control frame (ping, pong, close) too: the socket waits for a control frame's announced bytes as for a message's.
/// Past it <see cref="Overdue"/> completes and the server closes the connection. A control frame between a message's
/// frames neither begins nor ends the message (it runs on the message's time), and a connection with nothing under
/// way may stay quiet as long as it likes.
/// </summary>
internal sealed class MessageWatch : IDisposable
{
    private readonly ITimer _timer;
    private readonly TaskCompletionSource _overdue = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _unmasked = new(TaskCreationOptions.RunContinuationsAsynchronously);
    // The frame coming in: its header so far (at most 2 bytes, 8 of length and 4 of mask), then what of its payload is to come.
    private readonly byte[] _header = new byte[14];
    private int _headerRead;
    private ulong _payloadLeft;
    private bool _inPayload;
    private bool _messageOpen;

    internal MessageWatch(TimeSpan bound, TimeProvider time)
    {
        Bound = bound;
        _timer = time.CreateTimer(static watch => ((MessageWatch)watch!)._overdue.TrySetResult(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    /// <summary>How long a page may take over one message, or one frame, once it has begun it.</summary>
    public TimeSpan Bound { get; }

    /// <summary>Completes once a message or a frame has been under way longer than <see cref="Bound"/>.</summary>
    public Task Overdue => _overdue.Task;

    /// <summary>
    /// Completes once a frame has come without a mask, which a page's frames always carry (the socket would wait for the
    /// four bytes of a mask that never comes), and the socket asks for more bytes after it: by then the socket has read
    /// all that came before, so its own verdict on an earlier message (text that is not UTF-8, say) comes first. What
    /// comes after such a frame is no longer read as frames.
    /// </summary>
    public Task Unmasked => _unmasked.Task;

    private bool _unmaskedSeen;

    /// <summary>The socket asks for more of the page's bytes.</summary>
    internal void Reading()
    {
        if (_unmaskedSeen) _unmasked.TrySetResult();
    }

    /// <summary>
    /// Watches the WebSocket the request may become, by handing the server's WebSocket the connection's bytes through
    /// the watch; the watch is then the request's <see cref="MessageWatch"/> feature. Runs before the WebSocket
    /// middleware, which takes the upgrade from the request's features.
    /// </summary>
    public static void Install(HttpContext context, TimeSpan bound, TimeProvider time)
    {
        if (context.Features.Get<IHttpUpgradeFeature>() is not { IsUpgradableRequest: true } upgrade) return;
        var watch = new MessageWatch(bound, time);
        context.Response.RegisterForDispose(watch);
        context.Features.Set<IHttpUpgradeFeature>(new WatchedUpgrade(upgrade, watch));
        context.Features.Set(watch);
    }

    /// <summary>Bytes as they came in from the page, in order.</summary>
    internal void Saw(ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty && !_unmaskedSeen)
        {
            if (_inPayload)
            {
                int skipped = (int)Math.Min(_payloadLeft, (ulong)bytes.Length);
                bytes = bytes[skipped..];
                _payloadLeft -= (ulong)skipped;
            }
            else
            {
                _header[_headerRead++] = bytes[0];
                bytes = bytes[1..];
                if (_headerRead == 1)
                {
                    // A frame's first byte starts the time, unless the message it belongs in or interrupts has.
                    if (!_messageOpen) _timer.Change(Bound, Timeout.InfiniteTimeSpan);
                    if (IsData) _messageOpen = true;
                }
                if (_headerRead == 2 && !IsMasked)
                {
                    _unmaskedSeen = true;
                    return;
                }
                if (_headerRead < HeaderLength) continue;
                _payloadLeft = PayloadLength;
                _inPayload = true;
            }
            if (_payloadLeft > 0) continue;
            if (IsData && IsFinal) _messageOpen = false;
            if (!_messageOpen) _timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            _inPayload = false;
            _headerRead = 0;
        }
    }

    // Opcodes 0-7 carry a message's data (continuation, text, binary); 8-15 are control frames.
    private bool IsData => (_header[0] & 0x0F) < 8;
    private bool IsFinal => (_header[0] & 0x80) != 0;
    private bool IsMasked => (_header[1] & 0x80) != 0;
    private int LengthCode => _header[1] & 0x7F;

    private int HeaderLength => _headerRead < 2 ? 2 : 2 + LengthCode switch { 126 => 2, 127 => 8, _ => 0 } + (IsMasked ? 4 : 0);

    private ulong PayloadLength => LengthCode switch
    {
        126 => BinaryPrimitives.ReadUInt16BigEndian(_header.AsSpan(2)),
        127 => BinaryPrimitives.ReadUInt64BigEndian(_header.AsSpan(2)),
        var n => (ulong)n,
    };

    public void Dispose() => _timer.Dispose();

    private sealed class WatchedUpgrade(IHttpUpgradeFeature upgrade, MessageWatch watch) : IHttpUpgradeFeature
    {
        public bool IsUpgradableRequest => upgrade.IsUpgradableRequest;

        public async Task<Stream> UpgradeAsync() => new WatchedStream(await upgrade.UpgradeAsync().ConfigureAwait(false), watch);
    }

    // The upgraded connection, every byte read shown to the watch on its way to the WebSocket.
    private sealed class WatchedStream(Stream inner, MessageWatch watch) : Stream
    {
        public override bool CanRead => inner.CanRead;
        public override bool CanWrite => inner.CanWrite;
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            watch.Reading();
            int read = inner.Read(buffer, offset, count);
            watch.Saw(buffer.AsSpan(offset, read));
            return read;
        }

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            watch.Reading();
            int read = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
            watch.Saw(buffer.Span[..read]);
            return read;
        }

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => inner.WriteAsync(buffer, cancellationToken);
        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => inner.WriteAsync(buffer, offset, count, cancellationToken);
        public override void Flush() => inner.Flush();
        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
