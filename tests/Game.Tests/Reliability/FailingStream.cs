/*
 * Both array and span writes end in the span overload, which forwards bytes to the inner stream,
 * counts them in _written and throws once a write would pass failAt.
 */
namespace Spellstroke.Game.Tests.Reliability;

/// <summary>A stream that writes through to another until a chosen byte, then fails as a full disk does (the bytes before it written).</summary>
internal sealed class FailingStream(Stream inner, long failAt) : Stream
{
    public const string DiskFull = "No space left on device";

    private long _written;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => _written;
    public override long Position { get => _written; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // With failAt 10 and 8 bytes written, a 2-byte write fits exactly and succeeds, while a
        // 5-byte write passes on 2 bytes and throws.
        long room = failAt - _written;
        if (room >= buffer.Length)
        {
            inner.Write(buffer);
            _written += buffer.Length;
            return;
        }
        if (room > 0) inner.Write(buffer[..(int)room]);
        // Pins the count at the limit, so every later non-empty write finds no room and throws
        // too.
        _written = failAt;
        throw new IOException(DiskFull);
    }

    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
