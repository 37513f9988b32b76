using System.Buffers;
using System.Security.Cryptography;

namespace Glimra.Services.Database;

/// <summary>
/// The ETag of a node: a hash of its JSON as a read writes it, so any change to the node changes
/// it, and a node that holds nothing has one too. The JSON is hashed as it is written, never kept.
/// </summary>
internal sealed class NodeETag : IBufferWriter<byte>, IDisposable
{
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private byte[] _buffer = new byte[16 * 1024];

    public void Advance(int count) => _hash.AppendData(_buffer, 0, count);

    public Memory<byte> GetMemory(int sizeHint = 0)
    {
        if (sizeHint > _buffer.Length)
            _buffer = new byte[sizeHint];
        return _buffer;
    }

    public Span<byte> GetSpan(int sizeHint = 0) => GetMemory(sizeHint).Span;

    /// <summary>The ETag of what was written, as the header carries it.</summary>
    public string Value() => Convert.ToBase64String(_hash.GetHashAndReset());

    public void Dispose() => _hash.Dispose();
}
