using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The compressed image data of a PNG read in place: the payloads of its consecutive data chunks, one after
/// the other, without copying them out of the file's bytes. A chunk cut short by the end of the file gives
/// what is there, so the inflater reports the truncation.
/// </summary>
internal sealed class PngDataStream : Stream
{
    const uint Idat = 0x49444154;

    readonly byte[] file;
    int next;    // the start of the chunk after the current one
    int at;      // read position inside the current payload
    int end;     // end of the current payload

    /// <param name="file">The whole PNG file.</param>
    /// <param name="firstChunk">The offset of the first data chunk's length field.</param>
    public PngDataStream(byte[] file, int firstChunk)
    {
        this.file = file;
        next = firstChunk;
        Enter();
    }

    bool Enter()
    {
        while (next + 8 <= file.Length && BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(next + 4)) == Idat)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(next));
            at = next + 8;
            end = (int)Math.Min((long)at + length, file.Length);
            next = (int)Math.Min((long)end + 4, file.Length);
            if (end > at)
                return true;
        }

        at = end = 0;
        return false;
    }

    public override int Read(Span<byte> buffer)
    {
        if (at >= end && !Enter())
            return 0;
        var n = Math.Min(buffer.Length, end - at);
        file.AsSpan(at, n).CopyTo(buffer);
        at += n;
        return n;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
