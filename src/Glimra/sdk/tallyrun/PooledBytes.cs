using System.Buffers;

namespace CorvelSdk;

/// <summary>
/// Bytes written into an array rented from the shared pool, which grows by renting a larger one: a body
/// of a few hundred kilobytes is written without the large arrays a growing buffer leaves behind it.
/// </summary>
internal sealed class PooledBytes(int capacity) : IDisposable
{
    private byte[] _array = ArrayPool<byte>.Shared.Rent(capacity);

    public int Length { get; private set; }

    /// <summary>Room for <paramref name="count"/> more bytes, to be taken with <see cref="Advance"/>.</summary>
    public Span<byte> Room(int count)
    {
        if (Length + count > _array.Length)
        {
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(_array.Length * 2, Length + count));
            _array.AsSpan(0, Length).CopyTo(larger);
            ArrayPool<byte>.Shared.Return(_array);
            _array = larger;
        }

        return _array.AsSpan(Length, count);
    }

    public void Advance(int count) => Length += count;

    public void Write(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Room(bytes.Length));
        Advance(bytes.Length);
    }

    public byte[] ToArray() => _array.AsSpan(0, Length).ToArray();

    public void Dispose()
    {
        ArrayPool<byte>.Shared.Return(_array);
        _array = [];
    }
}
