using System.Net;

namespace Glimra.Engine.Web;

/// <summary>A request body sent in slices, each slice counted once the transport has taken it.</summary>
internal sealed class CountedContent(byte[] body, Action<int> sent) : HttpContent
{
    private const int kSlice = 16 * 1024;

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        for (var offset = 0; offset < body.Length; offset += kSlice)
        {
            var length = Math.Min(kSlice, body.Length - offset);
            await stream.WriteAsync(body.AsMemory(offset, length), cancellationToken).ConfigureAwait(false);
            sent(length);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = body.Length;
        return true;
    }
}
