using System.Buffers.Binary;

namespace Glimra.Engine.Media;

/// <summary>
/// The bodies of a PNG's image data chunks read as one stream, straight from the file's bytes, so the
/// compressed data is never joined into a copy. Its chunks were checked to lie within the file.
/// </summary>
internal sealed class PngDataStream(byte[] data, int firstChunk, int chunks) : Stream
{
    private static ReadOnlySpan<byte> IdatType => "IDAT"u8;

    private int _next = firstChunk;
    private int _left = chunks;
    private int _position;
    private int _end;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        while (_position == _end)
        {
            if (_left == 0)
                return 0;
            NextChunk();
        }

        var count = Math.Min(buffer.Length, _end - _position);
        data.AsSpan(_position, count).CopyTo(buffer);
        _position += count;
        return count;
    }

    // Chunks other than image data between them are passed over.
    private void NextChunk()
    {
        while (true)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(_next));
            var isData = data.AsSpan(_next + 4, 4).SequenceEqual(IdatType);
            _position = _next + 8;
            _end = _position + length;
            _next = _end + 4;
            if (isData)
            {
                _left--;
                return;
            }
        }
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
