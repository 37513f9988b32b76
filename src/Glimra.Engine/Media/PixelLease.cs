namespace Glimra.Engine.Media;

/// <summary>A texture's pixels, held for a reader; see <see cref="Texture.LeasePixels"/>.</summary>
internal sealed class PixelLease(Texture texture, byte[] pixels) : IDisposable
{
    private int _ended;

    public byte[] Pixels { get; } = pixels;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _ended, 1) == 0)
            texture.EndLease(Pixels);
    }
}
